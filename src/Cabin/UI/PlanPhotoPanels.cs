/*
 * Builds the photos panel as a tree of nodes and joins its parts through events; it keeps no state
 * of its own, and the caller opens the panel that Build returns. Build lays out the camera column
 * and the attach row, then has BuildList and BuildFullSizeView add the list and the viewer.
 * Taking, attaching or deleting a photo raises an event that rebuilds the list from the cabin's
 * settings, and pressing an entry sends its address to the viewer, which shows itself. The viewer
 * is built last and then handed to the list, because entries copy that reference when they are
 * made.
 */
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// The photos panel of the plan: the camera preview with take and switch, a picture file to
/// attach, the project's photos, and one photo at full size with its delete button.
/// </summary>
public static class PlanPhotoPanels
{
    public const string Title = "Photos";
    public const string TakeText = "Take photo";
    public const string SwitchText = "Switch camera";
    public const string AttachText = "Attach";
    public const string AttachCaption = "Or attach a picture file (PNG or JPEG):";
    public const string CloseText = "Close";
    public const string DeleteText = "Delete photo";
    public const string BackText = "Back";
    public const string ListCaption = "Photos of this project (3 at most)";
    /// <summary>
    /// The list puts a number counted from 1 into {0}, so the first entry reads "Photo 1"; without
    /// the placeholder the entries would all read alike.
    /// </summary>
    public const string EntryFormat = "Photo {0}";

    public static readonly Vector2 PanelSize = new(860, 540);
    private static readonly Vector2 PreviewSize = new(480, 320);
    private const float ListLeft = 540;

    /// <summary>The full-size view covers the camera's column, under the title and left of the list.</summary>
    private static readonly Vector2 ViewerTopLeft = new(10, 50);
    /// <summary>
    /// Static fields are set in the order they are written, so PanelSize must stay above this line.
    /// The size comes to 540 - 20 = 520 by 540 - 60 = 480; placed at (10, 50), the view ends 10
    /// short of the list and 10 above the panel's bottom edge.
    /// </summary>
    private static readonly Vector2 ViewerSize = new(ListLeft - 20, PanelSize.Y - 50 - 10);
    private const float ButtonHeight = 36;

    private static readonly Color PreviewColor = new(0.2f, 0.2f, 0.19f);

    public static ModalPanelBehaviour Build(Node canvas)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "PhotosPanel", PanelSize, Title, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);

        // The camera lives only while the panel is open: its stream starts and stops with it.
        var frame = PlanUi.Panel(box, "PreviewFrame", new Vector2(20, 56), PreviewSize, PreviewColor);
        var parentNode = new Node("PreviewParent", frame.Node);
        var parent = parentNode.AddComponent<RectTransform>().Stretch();
        var imageNode = new Node("Preview", parentNode);
        imageNode.AddComponent<RectTransform>().Stretch();
        var image = imageNode.AddComponent<RawImage>();
        var fitter = imageNode.AddComponent<AspectRatioFitter>();
        // Added to the frame after PreviewParent, so the text draws over the picture. It starts 30
        // above the frame's middle and is 60 high, which centres it: 130 to 190 of 320.
        var message = PlanUi.Label(frame.Node, "NoCamera", string.Empty, new Vector2(20, (PreviewSize.Y / 2) - 30), new Vector2(PreviewSize.X - 40, 60), 16, Color.White, TextAnchor.MiddleCenter);
        message.Wrap = true;

        var camera = box.AddComponent<DeviceCameraController>();
        camera.image = image;
        camera.imageParent = parent;
        camera.imageFitter = fitter;
        camera.Message = message;
        var buttonsTop = 56 + PreviewSize.Y + 10;
        camera.CameraButtons =
        [
            PlanUi.Button(box, "TakePhoto", TakeText, new Vector2(20, buttonsTop), new Vector2(200, ButtonHeight), camera.TakePhoto, Tooltips.TakePhoto),
            PlanUi.Button(box, "SwitchCamera", SwitchText, new Vector2(228, buttonsTop), new Vector2(200, ButtonHeight), camera.SwitchCamera, Tooltips.SwitchCamera),
        ];

        // With the camera buttons at 56 + 320 + 10 = 386 this is 386 + 36 + 16 = 438, and the
        // message line below ends at 438 + 64 + 22 = 524 of the panel's 540. A preview more than
        // 16 higher would push that line out of the panel.
        var attachTop = buttonsTop + ButtonHeight + 16;
        PlanUi.Label(box, "AttachCaption", AttachCaption, new Vector2(20, attachTop), new Vector2(PreviewSize.X, 22), 14, UiPalette.Muted);
        var path = PlanUi.Place<TextInputField>(box, "PictureFile", new Vector2(20, attachTop + 24), new Vector2(PreviewSize.X - 110, ButtonHeight));
        path.Placeholder = "/home/me/Pictures/site.jpg";
        path.CharacterLimit = 1024;
        var attach = box.AddComponent<PhotoAttachBehaviour>();
        attach.FilePath = path;
        attach.Message = PlanUi.Label(box, "AttachMessage", string.Empty, new Vector2(20, attachTop + 64), new Vector2(PreviewSize.X, 22), 13, UiPalette.Warning);
        PlanUi.Button(box, "Attach", AttachText, new Vector2(PreviewSize.X - 80, attachTop + 24), new Vector2(100, ButtonHeight), () => attach.Attach(), Tooltips.AttachPhoto);
        var keys = box.AddComponent<FormKeysBehaviour>();
        keys.Fields = [path];
        keys.OnSubmit.AddListener(() => attach.Attach());

        var list = BuildList(box);
        // UpdateList only rereads the stored addresses, so a photo has to be in the cabin's
        // settings before this event or PhotoAttached fires; otherwise its entry is missing until
        // the next rebuild.
        camera.PhotoTaken.AddListener(list.UpdateList);
        attach.PhotoAttached.AddListener(list.UpdateList);
        PlanUi.Button(box, "Close", CloseText, new Vector2(PanelSize.X - 160, PanelSize.Y - ButtonHeight - 20), new Vector2(140, ButtonHeight), panel.Close, Tooltips.Close);

        // The full-size view comes last of the box's children, so it draws over the camera's column it covers.
        var full = BuildFullSizeView(box);
        // UpdateList copies this reference into each entry it makes. An entry made while it is
        // still null does nothing when pressed, so the assignment has to come before the list is
        // filled for use.
        list.PhotosBehaviour = full;
        // DeletePhoto takes the photo out of the settings before it raises this event, so the
        // rebuilt list no longer holds it.
        full.PhotoDeleted.AddListener(list.UpdateList);
        full.PhotoDeleted.AddListener(() => full.Node.SetActive(false));
        return panel;
    }

    private static PhotosListBehaviour BuildList(Node box)
    {
        PlanUi.Label(box, "ListCaption", ListCaption, new Vector2(ListLeft, 56), new Vector2(300, 22), 14, UiPalette.Muted);
        var listNode = new Node("PhotoList", box);
        // Y is negative here, unlike the downward positions given to PlanUi: the list starts 82
        // below the box's top, 4 under its caption. Three entries of 40 with two gaps of 6 take
        // 132 of the 300.
        listNode.AddComponent<RectTransform>().Anchor(PlanUi.TopLeft, new Vector2(ListLeft, -82), new Vector2(300, 300));
        var layout = listNode.AddComponent<VerticalLayout>();
        layout.Spacing = 6;
        var template = new DelegateTemplate("PhotoListItem", parentNode =>
        {
            var node = new Node("Photo", parentNode);
            node.AddComponent<RectTransform>().SizeDelta = new Vector2(0, 40);
            // The entry and its button share one node because UpdateList looks for the Button on
            // the item's own node to write its text.
            var item = node.AddComponent<PhotoListItemComponent>();
            var button = node.AddComponent<Button>();
            button.Tooltip = Tooltips.ShowPhoto;
            // The item has no address yet at this point. That works because ShowPhoto reads the
            // address and the viewer when pressed, after UpdateList has filled them in.
            button.OnClick.AddListener(item.ShowPhoto);
            return node;
        });
        var list = listNode.AddComponent<PhotosListBehaviour>();
        list.ListItemTemplate = template;
        list.EntryFormat = EntryFormat;
        return list;
    }

    /// <summary>
    /// The photo shown over the camera's column, beside the list (which stays, so another photo is
    /// one press away) and above its own two buttons; the photo is shrunk into its place, never cropped.
    /// </summary>
    private static PhotosBehaviour BuildFullSizeView(Node box)
    {
        var view = PlanUi.Panel(box, "FullSize", ViewerTopLeft, ViewerSize, Color.White);
        var place = PlanUi.Panel(view.Node, "PicturePlace", new Vector2(10, 0), new Vector2(ViewerSize.X - 20, ViewerSize.Y - ButtonHeight - 24), PreviewColor);
        var picture = new Node("Picture", place.Node);
        // This size lasts only until a photo loads; ShowPhotoAtPath then sets the fitted one. In
        // the place of 500 x 420, at scale factor 1, a 1000 x 600 photo is scaled by min(1, 0.5,
        // 0.7) = 0.5 to 500 x 300.
        picture.AddComponent<RectTransform>().Anchor(PlanUi.Centre, Vector2.Zero, place.RectTransform.SizeDelta);
        var image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var photos = view.Node.AddComponent<PhotosBehaviour>();
        photos.PhotoPreview = image;
        photos.PhotoPlace = place.RectTransform;
        var y = ViewerSize.Y - ButtonHeight - 12;
        PlanUi.Button(view.Node, "Back", BackText, new Vector2(10, y), new Vector2(140, ButtonHeight), () => view.Node.SetActive(false), Tooltips.BackToCamera);
        PlanUi.Button(view.Node, "DeletePhoto", DeleteText, new Vector2(ViewerSize.X - 170, y), new Vector2(160, ButtonHeight), photos.DeletePhoto, Tooltips.DeletePhoto);
        // Hidden until ShowPhotoAtPath, whose behaviour sits on this same node, turns it on.
        view.Node.SetActive(false);
        return photos;
    }
}
