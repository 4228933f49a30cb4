using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The status bar at the top of the screens: the three currencies, the selected group's badge,
/// name and level, the top menu and the company-name popup.
/// </summary>
public class TopInfo : Component
{
    public Text? bPoint;
    public Text? mPoint;
    public Text? sPoint;
    public GameObject? _popupCompany;
    public GameObject? _popupMenu;
    public GameObject? _popupTutorial;
    public InputField? textCompany;
    public GroupListID? groupProfile;
    public Text? groupName;
    public Text? lv;
    /// <summary>The bar's menu button, the menu's three buttons and the company popup's change button.</summary>
    public Button? menuButton, menuTitleButton, menuCompanyButton, menuCloseButton, companyChangeButton;

    private static GameManager? Hub => GameManager.instance;

    public void SetupData() => UpdateBasePoint();

    /// <summary>Refreshes the bar from the hub (on start and after any currency change).</summary>
    public void UpdateBasePoint()
    {
        var hub = Hub;
        var b = hub?.basedata;
        var inv = CultureInfo.InvariantCulture;
        if (b != null)
        {
            if (bPoint) bPoint!.text = b.bPoint.ToString(inv);
            if (mPoint) mPoint!.text = b.mPoint.ToString(inv);
            if (sPoint) sPoint!.text = b.goldPoint.ToString(inv);
        }
        var group = hub?.GetGroupObj_select();
        if (group != null)
        {
            if (groupProfile)
            {
                groupProfile!.SetupData(group);
                groupProfile.SetImageData();
            }
            if (groupName) groupName!.text = RichText.Escape(group.groupName);
            if (lv) lv!.text = "LV" + group.teamPopLv.ToString("D2", inv);
        }
        else
        {
            if (groupName) groupName!.text = "선택한 그룹 없음";
            if (lv) lv!.text = "LV 0";
        }
    }

    /// <summary>Opens the top menu, except while the advert flag is set.</summary>
    public void ClickOpenTopMenu()
    {
        var hub = Hub;
        if (hub != null && hub.isADs) return;
        Open(_popupMenu);
    }

    public void ClickCloseTopMenu() => _popupMenu.Show(false);

    /// <summary>Back to the title screen.</summary>
    public void ClickFirstSceneChange() => SceneManager.LoadScene("OpenSC");

    /// <summary>Opens the company-name popup with the current name (closing the menu).</summary>
    public void ClickPopupCompany()
    {
        if (textCompany) textCompany!.text = Hub?.basedata?.companyName ?? "";
        Open(_popupCompany);
        _popupMenu.Show(false);
    }

    /// <summary>Shows a popup over everything else of its screen.</summary>
    private static void Open(GameObject? popup)
    {
        if (!popup) return;
        popup!.SetActive(true);
        popup.transform.SetAsLastSibling();
    }

    /// <summary>Stores the typed company name as typed (an empty name too) and saves the company record.</summary>
    public void ClickChangeCompany()
    {
        var hub = Hub;
        if (hub?.basedata != null)
        {
            hub.basedata.companyName = textCompany ? textCompany!.text ?? "" : "";
            hub.SaveBaseData();
        }
        _popupCompany.Show(false);
    }
}
