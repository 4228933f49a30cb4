using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The group picture editor's scene: the home layer shows the selected group's profile card and
/// small badge with the two framing buttons, which slide in the editor panel for the big or the
/// small framing. The back key and the back button return to the scene that opened the editor.
/// </summary>
public class GroupEditor : Component
{
    public TopInfo? _topInfo;
    public GameObject? homeLayer;
    public GroupEdit_Main? mainEdit;
    public ProfileCardObj? profie_edit;
    public GroupListID? smallProfile;
    public GroupObject? selGroup;

    private static GameManager? Hub => GameManager.instance;

    protected override void Start()
    {
        PictureEditKit.GuardMaxEdge(Hub);
        if (mainEdit) mainEdit!.gameObject.SetActive(false);
        selGroup = Hub?.GetGroupObj_select();
        UpdateMain();
    }

    protected override void Update()
    {
        // the back key belongs to an open picture chooser first
        if (Input.GetKeyDown(KeyCode.Escape) && !(Hub?.gallery.HoldsBackKey ?? false)) ClickSceneHome();
    }

    /// <summary>The home layer again, with the card and badge as they now stand.</summary>
    public void UpdateMain()
    {
        homeLayer.Show(true);
        var g = selGroup;
        if (g != null)
        {
            profie_edit?.SetupData(CARD_TYPE.CARD_GROUP, g.idGroup);
            if (smallProfile)
            {
                smallProfile!.SetupData(g);
                smallProfile.SetImageData();
            }
        }
        _topInfo?.SetupData();
    }

    public void ClickMainEdit() => OpenPanel(true);
    public void ClickSubEdit() => OpenPanel(false);

    private void OpenPanel(bool isMain)
    {
        if (!mainEdit) return;
        homeLayer.Show(false);
        mainEdit!.mover?.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        mainEdit.SetupData(this, isMain);
    }

    /// <summary>Back where the editor was opened from (the group scene); nothing is saved on leaving.</summary>
    public void ClickSceneHome() => SceneManager.LoadScene(CalledScene(Hub));

    /// <summary>The scene of the hub's calling stage.</summary>
    public static string CalledScene(GameManager? hub) => hub?.calledStage switch
    {
        GAME_STAGE.GAME_GROUP => SceneNames.Group,
        GAME_STAGE.GAME_IDOL => SceneNames.Idol,
        _ => SceneNames.Home,
    };
}
