/*
 * Registers one look-at scene per Variant, each showing a picture editor in a given view. Building
 * a scene makes the game services and a Driver, which carries the variant. The Driver's Start
 * writes sample data and photos under EngineSettings.DataDir, then builds the group or the idol
 * editor on it; its Update later presses the editor's own buttons to reach the view. The two
 * halves share state through GameManager, so the data must be in place before the editor is built.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;

namespace Backstage.LookAt;

/// <summary>
/// Look-at scenes of the picture editors, on the sample company in a scratch folder, with a
/// photo-like picture drawn in code as the group's and the idol's photos: each view of the group
/// editor, of the idol editor and of the emotion-photo editor, and the picture chooser.
/// </summary>
public static class EditLookScenes
{
    /// <summary>
    /// Member names carry meaning: each is the end of a scene name ("EditLook" + "IdolCrop"), and
    /// the prefix "Idol" makes Start build the idol editor.
    /// </summary>
    public enum Variant { GroupHome, GroupLoad, GroupBig, GroupSmall, Chooser, IdolHome, IdolBig, IdolRare, IdolName, IdolSlots, IdolCrop }

    internal static void Register()
    {
        foreach (var v in Enum.GetValues<Variant>())
        {
            var variant = v;
            LookAtScenes.Add("EditLook" + v, s => Build(s, variant));
        }
    }

    private static void Build(Scene scene, Variant v)
    {
        GameServices.EnsureMade();
        var driver = new GameObject("EditLookDriver").AddComponent<Driver>();
        driver.variant = v;
        driver.scene = scene;
    }

    /// <summary>The sample company with a drawn photo for the group and the first idol, framed as a player might.</summary>
    public static void SampleWithPhotos(GameManager hub, bool groupPhoto)
    {
        // Must leave a selected group and at least two idols, since the code here and in Start
        // indexes them unchecked.
        IdolLookScenes.SampleCompany(hub, false);
        string folder = Path.Combine(EngineSettings.DataDir, "photos");
        var group = hub.GetGroupObj_select()!;
        if (groupPhoto)
        {
            group.path_Portrait = SamplePhoto.WritePng(folder, "group.png", 900, 640, 3);
            group.scaleFactor_b = 1.1f; group.ImagePosX_b = -60; group.ImagePosY_b = 10;
            group.scaleFactor_s = 1.4f; group.ImagePosX_s = 90; group.ImagePosY_s = -40;
            group.rect_x = 420; group.rect_y = 120; group.rect_width = 330; group.rect_height = 330;
            hub.SaveGroupData();
        }
        var idol = hub.idolList[0];
        idol.path_Portrait = SamplePhoto.WritePng(folder, "idol.png", 700, 900, 5);
        idol.scaleFactor_b = 1f; idol.ImagePosX_b = -120; idol.ImagePosY_b = 0;
        idol.scaleFactor_s = 1f; idol.ImagePosX_s = 0; idol.ImagePosY_s = 0;
        idol.rect_x = 200; idol.rect_y = 350; idol.rect_width = 300; idol.rect_height = 300;
        hub.SaveIdolData();
        // Start replaces this with GAME_IDOL for the idol variants.
        hub.calledStage = GAME_STAGE.GAME_GROUP;
    }

    private sealed class Driver : Component
    {
        public Variant variant;
        public Scene? scene;
        private int _frame;

        protected override void Start()
        {
            var hub = GameManager.instance;
            if (hub == null || scene == null) return;
            // GroupLoad alone gets no group photo; the idol's photo is written either way.
            SampleWithPhotos(hub, variant != Variant.GroupLoad);
            if (variant.ToString().StartsWith("Idol", StringComparison.Ordinal))
            {
                // IdolRare shows idol 0, already given its photo by SampleWithPhotos; the others
                // show idol 1, which borrows that file below.
                var idol = hub.idolList[variant == Variant.IdolRare ? 0 : 1];
                if (variant != Variant.IdolRare)
                {
                    // a normal idol with the drawn photo and a happy photo
                    idol.path_Portrait = hub.idolList[0].path_Portrait;
                    idol.rect_x = 150; idol.rect_y = 380; idol.rect_width = 360; idol.rect_height = 360;
                    // Eight parallel lists, matched by index: entry 0 is happy.png with factor
                    // 1.5, entry 1 carries only filler values. Adding a photo means adding an
                    // entry to all eight.
                    idol.opt_imagePath = new List<string?> { SamplePhoto.WritePng(Path.Combine(EngineSettings.DataDir, "photos"), "happy.png", 640, 480, 9), "" };
                    idol.opt_Factor = new List<float> { 1.5f, 1 };
                    idol.opt_PosX = new List<float> { 40, 0 };
                    idol.opt_PosY = new List<float> { -30, 0 };
                    idol.opt_rect_x = new List<float> { 260, 0 };
                    idol.opt_rect_y = new List<float> { 60, 0 };
                    idol.opt_width = new List<float> { 320, 0 };
                    idol.opt_height = new List<float> { 320, 0 };
                    hub.SaveIdolData();
                }
                // Takes the idol's id, not its position in idolList, despite the field's name.
                hub.basedata!.selIdol_index = idol.idIdol;
                hub.calledStage = GAME_STAGE.GAME_IDOL;
                IdolEditNewScene.Build(scene);
                return;
            }
            GroupEditNewScene.Build(scene);
        }

        protected override void Update()
        {
            // Equality makes the presses happen once, on the third update; GroupHome and IdolHome
            // have no case and stay as built.
            if (++_frame != 3) return;
            var idolEd = FindObjectOfType<ImageEditor>();
            if (idolEd != null)
            {
                switch (variant)
                {
                    case Variant.IdolBig:
                    case Variant.IdolRare: idolEd.ClickMainEdit(); break;
                    // ClickChangeName comes first because mainEdit is used straight after without
                    // a null check.
                    case Variant.IdolName: idolEd.ClickChangeName(); idolEd.mainEdit!.CilckNameOptionShow(); break;
                    case Variant.IdolSlots: idolEd.ClickSubEdit(0); break;
                    case Variant.IdolCrop: idolEd.ClickSubEdit(0); idolEd.subEdit!.ClickEditor(); break;
                }
                return;
            }
            var ed = FindObjectOfType<GroupEditor>();
            if (ed == null) return;
            switch (variant)
            {
                // Same press for both; they differ only in whether Start gave the group a photo.
                case Variant.GroupLoad:
                case Variant.GroupBig: ed.ClickMainEdit(); break;
                case Variant.GroupSmall: ed.ClickSubEdit(); break;
                case Variant.Chooser:
                    ed.ClickMainEdit();
                    ed.mainEdit!.ClickImageLoad();
                    // Set before the gallery opens, so that it can start in the folder holding
                    // group.png and idol.png; any other gallery type is left alone.
                    if (GameManager.instance?.gallery is Platform.DesktopImageGallery g)
                        g.lastFolder = Path.Combine(EngineSettings.DataDir, "photos");
                    ed.mainEdit.ClickOpenGallery();
                    break;
            }
        }
    }
}
