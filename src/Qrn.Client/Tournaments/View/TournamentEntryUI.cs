/*
 * Shows a tournament as one row with emblem, name, fee, prizes and player count. Build makes a
 * slot that keeps the row's place and a content panel inside it that can be hidden; SetEntry then
 * fills it from a listing. A pressable row marks itself selected when pressed and raises
 * onEntrySelected with its id. It does not know the other rows, so clearing an earlier selection
 * is up to whoever listens.
 */
using System.Numerics;
using Qrn.Client.Tournaments.Browser;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>One tournament of the browser's list, and the tournament shown in the entry confirmation.</summary>
public sealed class TournamentEntryUI : Component
{
    public const float SelectedAlpha = 1f;
    /// <summary>
    /// Rows that are not selected are dimmed, not hidden, so they stay readable and can still be
    /// pressed.
    /// </summary>
    public const float DeselectedAlpha = 0.3f;
    public static readonly Vector2 Size = new(600, 100);

    /// <summary>
    /// Empty until SetEntry has run, and from then on the value handed to onEntrySelected.
    /// </summary>
    public string Id { get; private set; } = "";
    public bool IsSelected { get; private set; }

    public event Action<string>? onEntrySelected;

    private Image _emblemImage = null!;
    private CurrencyThemeUI _currencyTheme = null!;
    private Label _nameLabel = null!;
    private Label _entryAmountLabel = null!;
    private Label _prizePoolLabel = null!;
    private Label _occupantsLabel = null!;
    private CanvasGroup _canvasGroup = null!;
    /// <summary>
    /// Null when the row was built as display only.
    /// </summary>
    private Button? _button;
    private GameObject _content = null!;

    public string EntryAmountText => _entryAmountLabel.Text;
    public string PrizePoolText => _prizePoolLabel.Text;
    public string OccupantsText => _occupantsLabel.Text;
    public float Alpha => _canvasGroup.Alpha;
    public bool ContentShown => _content.ActiveSelf;
    /// <summary>
    /// The outer rectangle, which stays active and keeps its size when the content is hidden, so it
    /// can be used to measure where the row is.
    /// </summary>
    public RectTransform Slot => _canvasGroup.GameObject.GetComponent<RectTransform>()!;

    /// <summary>An entry under <paramref name="parent"/>; a stack places it, or it sits at the parent's centre.</summary>
    public static TournamentEntryUI Build(GameObject parent, bool pressable)
    {
        // The slot keeps the entry's place in the list; its content is drawn only while the list shows it.
        var slot = parent.CreateRect("Entry", new Vector2(0.5f, 1f), Vector2.Zero, Size);
        var entry = slot.Add<TournamentEntryUI>();
        // On the slot and not the panel, so one alpha dims the entire row.
        entry._canvasGroup = slot.Add<CanvasGroup>();
        var panel = UiKit.Panel(slot.GameObject, "Content", UiKit.Center, Vector2.Zero, Size, UiKit.PanelColor);
        // Stretched to fill the slot, so the panel follows if a stack resizes it.
        panel.RectTransform.Stretch();
        UiKit.Edge(panel, UiKit.PanelEdge);
        var root = panel.GameObject;
        entry._content = root;
        var left = new Vector2(0f, 0.5f);
        entry._emblemImage = root.CreateRect("Emblem", left, new Vector2(52, 0), new Vector2(72, 72)).Add<Image>();
        entry._emblemImage.RaycastTarget = false;
        entry._nameLabel = UiKit.Text(root, "Name", "", left, new Vector2(240, 22), new Vector2(300, 36), 26f, TextAlignment.Left);
        // The name is the host's text: drawn as written.
        entry._nameLabel.RichTextEnabled = false;
        UiKit.Text(root, "Fee Caption", "ENTRY", left, new Vector2(130, -22), new Vector2(80, 26), 18f, TextAlignment.Left, UiKit.MutedText);
        var icon = root.CreateRect("Currency", left, new Vector2(186, -22), new Vector2(28, 28)).Add<Image>();
        icon.RaycastTarget = false;
        entry._currencyTheme = CurrencyThemeUI.On(icon);
        entry._entryAmountLabel = UiKit.Text(root, "Entry Amount", "-", left, new Vector2(250, -22), new Vector2(90, 30), 24f, TextAlignment.Left, UiKit.Accent);
        UiKit.Text(root, "Prize Caption", "PRIZES", left, new Vector2(340, -22), new Vector2(90, 26), 18f, TextAlignment.Left, UiKit.MutedText);
        entry._prizePoolLabel = UiKit.Text(root, "Prize Pool", "", left, new Vector2(440, -22), new Vector2(110, 30), 24f, TextAlignment.Left, UiKit.Accent);
        entry._occupantsLabel = UiKit.Text(root, "Occupants", "", new Vector2(1f, 0.5f), new Vector2(-50, 10), new Vector2(80, 40), 32f);
        UiKit.Text(root, "Occupants Caption", "PLAYERS", new Vector2(1f, 0.5f), new Vector2(-50, -24), new Vector2(90, 24), 16f, color: UiKit.MutedText);
        if (pressable)
        {
            // The button sits on the content panel, so it goes inactive with the content and a
            // hidden row takes no presses.
            entry._button = root.AddComponent<Button>();
            entry._button.Clicked.Add(entry.OnButtonSelected);
        }

        return entry;
    }

    /// <summary>
    /// May be called again to reuse the row for another listing. Null is refused before anything
    /// has been changed.
    /// </summary>
    public void SetEntry(TournamentListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        Id = listing.Id;
        _nameLabel.Text = listing.Name;
        // A missing fee or prize text leaves the label as it was: on a fresh row that is "-" for
        // the fee and blank for the prizes.
        if (listing.EntryFeeText is { } fee)
            _entryAmountLabel.Text = fee;
        if (listing.PrizePoolText is { } prizes)
            _prizePoolLabel.Text = prizes;
        // Emblem registers the drawings if needed, so the row also works where no dialog templates
        // were registered.
        _emblemImage.Sprite = TournamentArt.Emblem(Engine.Sprites, listing.Blitz);
        _occupantsLabel.Text = listing.OccupantsText;
        _currencyTheme.SetTheme(listing.Theme);
        // Filling a row drops its selection, so the caller has to select again after a refresh.
        SetIsSelected(false);
    }

    /// <summary>Draws the entry or leaves only its place; a long list draws just what its viewport shows.</summary>
    public void SetContentShown(bool shown)
    {
        // Skips the call when nothing changes, which keeps it cheap to run over a whole list while
        // scrolling.
        if (_content.ActiveSelf != shown)
            _content.SetActive(shown);
    }

    /// <summary>
    /// Changes flag and look together but raises no event, so code can select a row without setting
    /// off the press handling.
    /// </summary>
    public void SetIsSelected(bool selected)
    {
        IsSelected = selected;
        _canvasGroup.Alpha = selected ? SelectedAlpha : DeselectedAlpha;
    }

    public void OnButtonSelected()
    {
        // Selected before the event goes out, so listeners already see the new state and may still
        // change it.
        SetIsSelected(true);
        onEntrySelected?.Invoke(Id);
    }

    protected override void OnDestroy()
    {
        // Lets go of the listeners and the click handlers, so a destroyed row neither calls its
        // owner nor keeps it alive through the event.
        onEntrySelected = null;
        _button?.Clicked.RemoveAll();
    }
}
