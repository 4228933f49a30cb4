using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The idol edit scene: the home layer shows the selected idol's profile card, the three photo
/// slot cards (main, happy, angry) and the talk circle, with the ways to the main-picture and
/// name panel, the emotion-photo panel and the appearance room. The back key and the back button
/// return to the scene that opened the editor (the appearance room leaves that unchanged).
/// </summary>
public class ImageEditor : Component
{
    public GameObject? homeLayer;
    public IdolEdit_Main? mainEdit;
    public IdolEdit_sub? subEdit;
    public TopInfo? topinfo;
    public ProfileCardObj? profie_edit;
    /// <summary>[0] main picture, [1] happy, [2] angry.</summary>
    public IdolListID?[] smallProfile = new IdolListID?[3];
    public IdolListID? talkProfile;
    public IdolObject? selIdol;
    /// <summary>The captions of the three slots, in slot order.</summary>
    public string[] profileName = { "메인 사진", "기쁜 표정", "화난 표정" };
    /// <summary>The two ways to the photo slots, shown once the idol has a main picture.</summary>
    public GameObject?[] subBtn = new GameObject?[2];

    private static GameManager? Hub => GameManager.instance;

    protected override void Start()
    {
        PictureEditKit.GuardMaxEdge(Hub);
        if (mainEdit) mainEdit!.gameObject.SetActive(false);
        if (subEdit) subEdit!.gameObject.SetActive(false);
        selIdol = Hub?.GetIdolObj_select();
        topinfo?.SetupData();
        if (selIdol == null || string.IsNullOrEmpty(selIdol.path_Portrait))
            foreach (var b in subBtn) b.Show(false);
        UpdateMain();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !(Hub?.gallery.HoldsBackKey ?? false)) ClickSceneHome();
    }

    public void UpdateMain()
    {
        homeLayer.Show(true);
        var idol = selIdol;
        if (idol == null) return;
        profie_edit?.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
        bool hasMain = !string.IsNullOrEmpty(idol.path_Portrait);
        foreach (var b in subBtn) b.Show(hasMain);
        for (int i = 0; i < smallProfile.Length; i++)
        {
            var card = smallProfile[i];
            if (!card) continue;
            card!.SetupData(idol);
            card.CreateImageEmotion((SELECT_PORTRAIT)(i - 1));
            card.SetIdolName(i < profileName.Length ? profileName[i] : "");
        }
        // the talk circle reads the hub's crops, which are rebuilt so a crop just saved shows
        Hub?.LoadGroupImg();
        talkProfile?.SetupDataCircle(idol, null);
    }

    public void ClickMainEdit() => OpenMain(false);
    public void ClickChangeName() => OpenMain(true);

    private void OpenMain(bool isChangeName)
    {
        if (!mainEdit) return;
        homeLayer.Show(false);
        mainEdit!.mover?.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        mainEdit.SetupData(this, isChangeName);
    }

    public void ClickSubEdit(int index)
    {
        if (!subEdit || !IdolEdit_sub.IsSlot(index)) return;
        homeLayer.Show(false);
        subEdit!.mover?.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        subEdit.SetupData(this, (SELECT_PORTRAIT)index);
    }

    /// <summary>To the appearance room; its exit comes back here, and the way back from here stays where it was.</summary>
    public void clickBTN_ChangeActor() => SceneManager.LoadScene(SceneNames.ActorRoom);

    public void ClickSceneHome() => SceneManager.LoadScene(GroupEditor.CalledScene(Hub));
}
