using System.Numerics;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>
/// An arrow chooser over a list: a framed picture of the current entry with its name and title below, arrows on
/// either side that wrap around the list, and an info button that opens the entry's lore.
/// </summary>
public abstract class SelectionViewer : Component
{
    public static readonly Vector2 Size = new(250, 330);
    private static readonly Vector2 FrameSize = new(200, 200);

    private SelectionIndex _selection = new(2);

    public Image? frame { get; private set; }
    public Label? nameLabel { get; private set; }
    public Label? detailLabel { get; private set; }
    public Button? _leftArrowButton { get; private set; }
    public Button? _rightArrowButton { get; private set; }
    public Button? _infoButton { get; private set; }

    /// <summary>The current entry.</summary>
    public int index => _selection.Index;

    /// <summary>The last valid index.</summary>
    public int maxIndex => _selection.Count - 1;

    public bool ArrowsShown => _leftArrowButton?.GameObject.ActiveSelf ?? false;

    /// <summary>Shows the current entry; faction and general art follow the side, the map ignores it.</summary>
    public abstract void SetInfo(bool isPlayer1);

    public void OnClickLeftArrow() => Step(_selection.Left);

    public void OnClickRightArrow() => Step(_selection.Right);

    /// <summary>Opens the current entry's lore.</summary>
    public abstract void OnInfoButtonClick();

    public void ShowInfoPanel(ISprite? image, string name, string title, string lore) =>
        UIManager.Instance?.OpenDialog<SelectionViewerInfoPanel>()?.SetInfo(image, name, title, lore);

    public void SetButtonsActive(bool active)
    {
        _leftArrowButton?.GameObject.SetActive(active);
        _rightArrowButton?.GameObject.SetActive(active);
    }

    public void SetBackground(ISprite? sprite)
    {
        if (frame is not null)
            frame.Sprite = sprite;
    }

    public void SetName(string text)
    {
        if (nameLabel is not null)
            nameLabel.Text = text;
    }

    public void SetDetail(string text)
    {
        if (detailLabel is not null)
            detailLabel.Text = text;
    }

    /// <summary>Reads the list's length, hides the arrows of a one-entry list and shows the first entry.</summary>
    protected void SetUpList(int count)
    {
        _selection = new SelectionIndex(count);
        SetButtonsActive(_selection.ArrowsVisible);
        SetInfo(true);
    }

    /// <summary>Pins the chooser to an entry (a position outside the list keeps the current one) and hides the arrows.</summary>
    protected void Fix(int position)
    {
        _selection.Fix(position);
        SetButtonsActive(false);
    }

    private void Step(Action step)
    {
        AudioManager.Instance?.PlayUIMenuClick();
        step();
        SetInfo(true);
    }

    /// <summary>Lays out a chooser under <paramref name="parent"/>; children are named after the caption
    /// ("Faction Left", "Faction Info", ...). The frame is returned for subclasses that draw inside it.</summary>
    protected static (T Viewer, GameObject Frame) Build<T>(GameObject parent, string caption, Vector2 position) where T : SelectionViewer, new()
    {
        var root = parent.CreateRect(caption + " Chooser", UiKit.Center, position, Size);
        var viewer = root.GameObject.AddComponent<T>();
        UiKit.Text(root.GameObject, caption + " Caption", caption.ToUpperInvariant(), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(Size.X, 28), 20f,
            color: UiKit.MutedText);
        var frameRect = root.GameObject.CreateRect(caption + " Frame", new Vector2(0.5f, 1f), new Vector2(0, -36 - FrameSize.Y / 2), FrameSize);
        viewer.frame = frameRect.Add<Image>();
        viewer.frame.RaycastTarget = false;
        viewer.nameLabel = UiKit.Text(root.GameObject, caption + " Name", "", new Vector2(0.5f, 0f), new Vector2(0, 66), new Vector2(Size.X, 36), 26f);
        viewer.nameLabel.RichTextEnabled = false;
        viewer.detailLabel = UiKit.Text(root.GameObject, caption + " Detail", "", new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(Size.X, 28), 18f,
            color: UiKit.Accent);
        viewer.detailLabel.RichTextEnabled = false;
        float arrowX = FrameSize.X / 2 + 4;
        float arrowY = -36 - FrameSize.Y / 2;
        viewer._leftArrowButton = UiKit.Button(root.GameObject, caption + " Left", "<", new Vector2(0.5f, 1f), new Vector2(-arrowX, arrowY), new Vector2(40, 64),
            UiKit.SecondaryButton, 28f).Button;
        viewer._rightArrowButton = UiKit.Button(root.GameObject, caption + " Right", ">", new Vector2(0.5f, 1f), new Vector2(arrowX, arrowY), new Vector2(40, 64),
            UiKit.SecondaryButton, 28f).Button;
        viewer._infoButton = UiKit.Button(root.GameObject, caption + " Info", "i", new Vector2(0.5f, 1f),
            new Vector2(FrameSize.X / 2 - 22, -58), new Vector2(34, 34),
            UiKit.ButtonColor, 22f).Button;
        viewer._leftArrowButton.Clicked.Add(viewer.OnClickLeftArrow);
        viewer._rightArrowButton.Clicked.Add(viewer.OnClickRightArrow);
        viewer._infoButton.Clicked.Add(viewer.OnInfoButtonClick);
        return (viewer, frameRect.GameObject);
    }
}
