using Backstage.Engine;
using Backstage.GameState;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the idol edit scene: the home layer (profile card, the three photo slot cards and the
/// talk circle, the buttons), the main-picture and name panel and the emotion-photo panel (built
/// in <see cref="IdolEditPanels"/>), the top bar, the confirmation popups and the touch mark.
/// </summary>
public static class IdolEditNewScene
{

    public static void Build(Scene scene)
    {
        var (canvas, editor, home, card) = EditPrefabs.Opening<ImageEditor>("아이돌 편집", P(360, 800), 0.66f);
        editor.homeLayer = home.gameObject;
        editor.profie_edit = card;

        var slots = Img("Slots", home, P(360, 405), new Vector2(700, 250), new Color(1, 1, 1, 0.8f), Skin("panel"));
        float[] xs = { -255, -90, 75 };
        for (int i = 0; i < 3; i++)
        {
            var c = BuildIdolCard(slots.transform, new Vector2(xs[i], 0));
            if (c._btn) c._btn!.interactable = false;
            c.gameObject.name = "Slot" + i;
            editor.smallProfile[i] = c;
        }
        editor.talkProfile = BuildIdolCircle(slots.transform, new Vector2(250, 14), 130);
        if (editor.talkProfile._btn) editor.talkProfile._btn!.interactable = false;
        Label("TalkCaption", slots.transform, "대화 사진", new Vector2(250, -98), new Vector2(160, 30), 20, TextAnchor.MiddleCenter, SoftInk, true);

        var row1 = new UiRow(home, P(360, 228), 690, 82, spacing: 12);
        LabelledButton(row1, "MainEditButton", "메인 사진 편집", row1.Even(3), editor.ClickMainEdit, fontSize: 25);
        LabelledButton(row1, "NameButton", "이름·생일 변경", row1.Even(3), editor.ClickChangeName, fontSize: 25);
        var actor = LabelledButton(row1, "ActorButton", "꾸미기", row1.Even(3), editor.clickBTN_ChangeActor, fontSize: 25);
        SceneLock.Add(actor, false, SceneNames.ActorRoom);
        var row2 = new UiRow(home, P(360, 130), 690, 82, spacing: 12);
        editor.subBtn[0] = LabelledButton(row2, "SubMainButton", "작은 사진 편집", row2.Even(3), () => editor.ClickSubEdit(-1), blue: true, fontSize: 25).gameObject;
        editor.subBtn[1] = LabelledButton(row2, "SubEmotionButton", "표정 사진 편집", row2.Even(3), () => editor.ClickSubEdit(0), blue: true, fontSize: 25).gameObject;
        LabelledButton(row2, "BackButton", "돌아가기", row2.Even(3), editor.ClickSceneHome, blue: true, fontSize: 25);

        editor.mainEdit = IdolEditPanels.BuildMain(canvas);
        editor.subEdit = IdolEditPanels.BuildSub(canvas);
        editor.topinfo = BuildTopInfo(canvas);
        // the confirmations over everything but the top bar's own popups
        var mainPopup = EditPrefabs.MessagePopup(canvas, "PopupChangeIdol");
        editor.mainEdit.popupChangeIdol = mainPopup;
        var subPopup = EditPrefabs.MessagePopup(canvas, "PopupLog");
        editor.subEdit.popup = subPopup;
        editor.subEdit.popupLog = EditPrefabs.PopupText(subPopup);
        // the shared message popup: a save that fails on this screen is told here, and a photo that cannot be used
        var log = BuildLogPopup(canvas);
        editor.mainEdit.messagePopup = log;
        editor.subEdit.messagePopup = log;
        BuildCursorEffect(canvas);
    }
}
