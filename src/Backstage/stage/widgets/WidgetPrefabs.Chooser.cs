using Backstage.Engine;
using Backstage.Platform;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Stage;

public static partial class WidgetPrefabs
{
    /// <summary>Draws above every screen's canvas, popups included.</summary>
    public const int ChooserSortingOrder = 900;

    /// <summary>
    /// The picture chooser on a canvas of its own over the screen: a dimmed cover, and on the popup
    /// the title, the path field with its go button, the way up, the list of folders and pictures,
    /// the preview with its file name and message, and cancel / take buttons. It removes itself
    /// when the pick ends.
    /// </summary>
    public static PictureChooser BuildPictureChooser()
    {
        var canvas = UiFactory.Canvas("PictureChooser", ChooserSortingOrder);
        var root = canvas.transform;
        var chooser = canvas.gameObject.AddComponent<PictureChooser>();
        var cover = Img("Cover", root, Vector2.zero, Vector2.zero, new Color(0.25f, 0.15f, 0.3f, 0.45f), touch: true);
        UiFactory.Fill(cover.rectTransform);

        var box = Img("Box", root, new Vector2(0, -10), new Vector2(680, 1180), Color.white, Skin("popup"), touch: true);
        var col = new UiStack(box.transform, 560, 620, spacing: 14);
        chooser.titleText = col.Add(Label("Title", box.transform, "사진 선택", default, default, 34, TextAnchor.MiddleCenter, Palette.Ink, true), 52);
        col.Add(Label("Hint", box.transform, "폴더를 열고 사진(PNG, JPEG)을 눌러 고르세요.", default, default, 21, TextAnchor.MiddleCenter, Palette.SoftInk), 30);

        var pathRow = col.Row(70, spacing: 10);
        chooser.pathField = pathRow.Add(BuildInputField(box.transform, default, default, "폴더나 파일의 경로", 1024), 470);
        // a long path shows its end (the folder's own name) and is clipped at the field's edges
        chooser.pathField.gameObject.AddComponent<Mask>();
        if (chooser.pathField.textComponent is { } pathText)
        {
            pathText.fontSize = 20;
            pathText.horizontalOverflow = HorizontalWrapMode.Overflow;
            pathText.alignment = TextAnchor.MiddleRight;
        }
        LabelledButton(pathRow, "Go", "이동", pathRow.Remaining, chooser.ClickGo, blue: true, fontSize: 24);
        chooser.pathField.onSubmit.AddListener(_ => chooser.ClickGo());

        var upRow = col.Row(60, spacing: 10);
        LabelledButton(upRow, "Up", "▲ 위 폴더", 200, chooser.ClickUp, blue: true, fontSize: 22);

        // the list: a clipped view whose content grows with the lines
        var (centre, size) = col.Next(560);
        var view = Img("List", box.transform, centre, size, Palette.Cream, Skin("panel"), touch: true);
        view.gameObject.AddComponent<Mask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = UiFactory.Node("Content", view.transform, Vector2.zero, Vector2.zero);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.zero;
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        chooser.listContent = content;

        var row = Img("RowTemplate", content, Vector2.zero, new Vector2(600, 68), Color.white, Skin("line_row"), touch: true);
        var rowBtn = row.gameObject.AddComponent<Button>();
        rowBtn.targetGraphic = row;
        AddClickSound(rowBtn);
        var kind = Img("KindBack", row.transform, new Vector2(-250, 0), new Vector2(80, 44), Palette.Sun, Skin("panel"));
        Label("Kind", kind.transform, "", Vector2.zero, new Vector2(76, 40), 19, TextAnchor.MiddleCenter, Color.white, true);
        var thumb = Img("Thumb", row.transform, new Vector2(-250, 0), new Vector2(80, 58), Color.white);
        thumb.gameObject.SetActive(false);
        var name = Label("Name", row.transform, "", new Vector2(50, 0), new Vector2(480, 56), 23, TextAnchor.MiddleLeft, Palette.Ink);
        name.fit = TextFit.OneLine;
        row.gameObject.SetActive(false);
        chooser.rowTemplate = rowBtn;
        chooser.rowHeight = 74;

        // the preview of the tapped file, with its name and what is wrong with it
        var (pc, ps) = col.Next(190);
        var previewBack = Img("PreviewBack", box.transform, pc + new Vector2(-215, 0), new Vector2(190, 190), Palette.Blush, Skin("panel"));
        chooser.preview = Img("Preview", previewBack.transform, Vector2.zero, new Vector2(176, 176));
        chooser.preview.gameObject.SetActive(false);
        chooser.previewName = Label("FileName", box.transform, "", pc + new Vector2(100, 34), new Vector2(420, 60), 22, TextAnchor.MiddleLeft, Palette.Ink, true);
        chooser.previewName.fit = TextFit.Wrap;
        chooser.message = Label("Message", box.transform, "", pc + new Vector2(100, -40), new Vector2(420, 80), 21, TextAnchor.MiddleLeft, Palette.Rose);
        chooser.busy = BuildBusyMark(previewBack.transform, Vector2.zero, new Vector2(180, 40));

        var buttons = col.Row(84, spacing: 20);
        LabelledButton(buttons, "Cancel", "취소", buttons.Even(2), chooser.ClickCancel, blue: true, fontSize: 28);
        chooser.okButton = LabelledButton(buttons, "Ok", "이 사진으로", buttons.Even(2), chooser.ClickOk, fontSize: 28);
        chooser.okButton.interactable = false;
        _ = ps;
        return chooser;
    }

    /// <summary>The small mark shown while a picture is read (hidden): a pill with "사진을 읽는 중" and moving dots.</summary>
    public static BusyMark BuildBusyMark(Transform parent, Vector2 pos, Vector2 size)
    {
        var back = Img("Busy", parent, pos, size, new Color(1f, 1f, 1f, 0.9f), Skin("panel"));
        var mark = back.gameObject.AddComponent<BusyMark>();
        mark.label = Label("Text", back.transform, mark.caption + "...", Vector2.zero, size - new Vector2(8, 4), 19, TextAnchor.MiddleCenter, Palette.Ink);
        back.gameObject.SetActive(false);
        return mark;
    }
}
