/*
 * Builds a modal question out of ordinary UI objects and turns the button pressed into one
 * PermissionAnswer. Each Ask creates its own canvas in the persistent scene and returns at once;
 * the answer comes later, through the callback, when a button is clicked. All three buttons go
 * through one local function that destroys the canvas and then reports. Nothing is remembered
 * between calls, so sharing an open prompt and keeping settled answers are left to Permissions.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Device;

/// <summary>The in-window stand-in for the system's permission dialog: a panel above every other canvas with
/// the three answers. It lives in the persistent scene, so a scene change cannot strand a request.</summary>
public sealed class WindowPermissionPrompt : IPermissionPrompt
{
    public const int SortOrder = 30000;
    public const string AllowCaption = "Allow";
    public const string DenyCaption = "Don't allow";
    public const string DontAskCaption = "Don't ask again";

    private static readonly Color Shade = new(0, 0, 0, 150);
    private static readonly Color Body = new(38, 44, 58);
    private static readonly Color Ink = new(225, 228, 236);
    private static readonly Color AllowFill = new(46, 160, 90);
    private static readonly Color DenyFill = new(110, 112, 124);

    private readonly SceneManager _scenes;

    public WindowPermissionPrompt(SceneManager scenes) => _scenes = scenes;

    public void Ask(string permission, Action<PermissionAnswer> answered)
    {
        var canvas = _scenes.Persistent.CreateCanvas("Permission prompt", SortOrder);
        var root = canvas.GameObject;
        var answeredOnce = false;
        // The flag is captured by all three click handlers, so a second click, on the same button
        // or another, reports nothing.
        void Answer(PermissionAnswer answer)
        {
            if (answeredOnce)
                return;
            answeredOnce = true;
            // Teardown is requested before the callback runs, because the callback may ask again
            // after a plain denial and so open a new prompt.
            root.Destroy();
            answered(answer);
        }

        var shade = root.CreateRect("Shade");
        shade.Stretch();
        shade.Add<Image>().Color = Shade; // catches every press, so nothing behind the prompt reacts

        var panel = root.CreateRect("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 260));
        var body = panel.Add<Image>();
        body.Color = Body;
        body.CornerRadius = 16f;

        var text = panel.GameObject.CreateRect("Question", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(580, 110)).Add<Label>();
        text.Text = Question(permission);
        text.FontSize = 24f;
        text.Color = Ink;
        text.Alignment = TextAlignment.Center;
        text.WordWrap = true;
        text.RaycastTarget = false;

        // Offsets 200 apart with buttons 180 wide leave gaps of 20; a wider button or a fourth one
        // needs new offsets and perhaps a wider panel.
        AddButton(panel, AllowCaption, -200, AllowFill, () => Answer(PermissionAnswer.Granted));
        AddButton(panel, DenyCaption, 0, DenyFill, () => Answer(PermissionAnswer.Denied));
        AddButton(panel, DontAskCaption, 200, DenyFill, () => Answer(PermissionAnswer.DeniedDontAskAgain));
    }

    /// <summary>The question the prompt asks: in words for the permissions the game uses, by name for any other.</summary>
    public static string Question(string permission) => permission switch
    {
        "android.permission.POST_NOTIFICATIONS" => "Allow QRN to send you notifications?",
        _ => "QRN asks for a permission:\n" + permission,
    };

    /// <summary>
    /// Anchors the button to the middle of the panel's bottom edge, with x as the sideways offset
    /// from there.
    /// </summary>
    private static void AddButton(RectTransform panel, string caption, float x, Color fill, Action clicked)
    {
        var rect = panel.GameObject.CreateRect(caption, new Vector2(0.5f, 0f), new Vector2(x, 50), new Vector2(180, 56));
        var image = rect.Add<Image>();
        image.Color = fill;
        image.CornerRadius = 10f;
        var button = rect.Add<Button>();
        button.TargetGraphic = image;
        button.Clicked.Add(clicked);
        var label = rect.GameObject.CreateRect("Caption").Add<Label>();
        label.GameObject.GetComponent<RectTransform>()!.Stretch();
        label.Text = caption;
        label.FontSize = 22f;
        label.FontId = FontIds.Bold;
        label.Color = Color.White;
        label.Alignment = TextAlignment.Center;
        // The caption covers the whole button, so it is kept out of hit testing and presses reach
        // the image beneath.
        label.RaycastTarget = false;
    }
}
