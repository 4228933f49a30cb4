using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>A group badge: the cropped group photo in its frame and the group's name.</summary>
public class GroupListID : Component
{
    private GroupObject? _obj;
    /// <summary>The bound group (the hub's record).</summary>
    public GroupObject? obj { get => _obj; set => _obj = value; }
    /// <summary>The photo.</summary>
    public Image? imageTarget;
    /// <summary>The photo's frame.</summary>
    public GameObject? imageParent;
    public Text? groupName;
    /// <summary>The last photo texture loaded.</summary>
    public Texture? textureImg;

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(GroupObject group)
    {
        obj = group;
        SetGroupName(group.groupName ?? "");
    }

    /// <summary>The group photo; the frame shows even when no new photo could be cut.</summary>
    public void SetImageData()
    {
        imageParent.Show(false);
        var g = obj;
        var hub = Hub;
        if (g == null) return;
        if (!string.IsNullOrEmpty(g.path_Portrait) && hub != null)
        {
            var tex = hub.LoadImagePathToTexture2D(true, g.idGroup, false);
            if (tex != null) textureImg = tex;
            var sp = PortraitCrop.Cut(tex, g.rect_x, g.rect_y, g.rect_width, g.rect_height);
            // a photo without a crop (a picture just picked) leaves no square of the badge's earlier picture
            if (imageTarget) imageTarget!.sprite = sp;
            imageParent.Show(true);
        }
        if (groupName) groupName!.text = RichText.Escape(g.groupName);
    }

    /// <summary>A given picture in the frame (the hub's group crop or a ranking row's); none hides the frame.</summary>
    public void SetImgSprite(Sprite? sp)
    {
        if (sp != null)
        {
            if (imageTarget) imageTarget!.sprite = sp;
            imageParent.Show(true);
        }
        else imageParent.Show(false);
    }

    /// <summary>Shows a name (a bound group with an empty one reads "Group Name"); the record is not changed.</summary>
    public void SetGroupName(string names)
    {
        if (!groupName) return;
        groupName!.text = obj != null && string.IsNullOrEmpty(names) ? "Group Name" : RichText.Escape(names);
    }

    /// <summary>Locks the button on the badge's first child.</summary>
    public void SetDisableBTN()
    {
        if (transform.childCount == 0) return;
        var btn = transform.GetChild(0).gameObject.GetComponent<Button>();
        if (btn) btn!.interactable = false;
    }
}
