/*
 * Draws the avatar picker and leaves its rules to AvatarSelection, which answers through
 * IAvatarPickerView. OnOpen binds the buttons and lays out a new grid with a new selection. A
 * slot's click goes through OnAvatarSelected to the selection, and an accepted index comes back to
 * ShowSelected, which moves the outline and fills the preview. During a save SetSaving disables
 * the select button; then ShowToast reports a failure or CloseAndConfirm replaces the picker with
 * the notice. A slot's place in the list must equal its avatar index, because that number is all
 * the two sides exchange.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Avatar;

/// <summary>The avatar picker: a grid of every avatar, a preview of the choice and the button that saves it.</summary>
public sealed class ProfileIconDialog : FramedPopup, IAvatarPickerView
{
    public const string Title = "Avatars";
    public const string SelectCaption = "SELECT";
    public const int Columns = 6;
    public const float SlotSize = 96f;
    public const float SlotGap = 14f;

    private Label? _titleLabel;
    private Button? _selectAvatarButton;
    private Button? _closeButton;
    private GameObject? _contentHolder;
    private Image? _displayedAvatar;
    private QRNUniverseSymbolsLibrary? _library;
    private readonly List<ProfileIconDialogSlot> _slots = [];
    private readonly Action _onSelect;
    private readonly Action _onClose;

    public ProfileIconDialog()
    {
        // The button does not wait for the save, so the task is dropped; AvatarSelection itself
        // catches and logs an exception from the service call. Both actions are kept in fields so
        // that BindOnce gets the same instance at each opening.
        _onSelect = () => _ = OnClick_ConfirmSelectAvatar();
        _onClose = OnClick_CloseDialog;
    }

    public AvatarSelection? Selection { get; private set; }
    public IReadOnlyList<ProfileIconDialogSlot> Slots => _slots;
    public ISprite? DisplayedAvatar => _displayedAvatar?.Sprite;
    internal Button? SelectAvatarButton => _selectAvatarButton;
    internal Button? CloseButton => _closeButton;

    internal static ProfileIconDialog Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(860, 560));
        frame.Message.GameObject.SetActive(false);
        var body = frame.Body.GameObject;
        var dialog = root.AddComponent<ProfileIconDialog>();
        dialog.UseFrame(frame);
        dialog._titleLabel = frame.Title;
        // Six slots have five gaps between them: 6 * 96 + 5 * 14 = 646 wide. The height given
        // below is two rows and one gap: 2 * 96 + 14 = 206.
        var gridWidth = Columns * SlotSize + (Columns - 1) * SlotGap;
        dialog._contentHolder = body.CreateRect("Grid", new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(gridWidth, 2 * SlotSize + SlotGap)).GameObject;
        var preview = body.CreateRect("Preview", new Vector2(0f, 0f), new Vector2(110, 70), new Vector2(96, 96));
        dialog._displayedAvatar = preview.Add<Image>();
        dialog._displayedAvatar.RaycastTarget = false;
        dialog._displayedAvatar.GameObject.SetActive(false);
        (dialog._selectAvatarButton, _) = UiKit.Button(body, "Select", SelectCaption, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(280, 64), UiKit.PlayerOne, 28f);
        (dialog._closeButton, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        return dialog;
    }

    /// <summary>Only the title is used; an empty one hides the title label.</summary>
    public void Initialize(string message, string title, Action? continueAction) => ShowTexts(_titleLabel, title, null, null);

    public override void OnOpen()
    {
        Initialize("", Title, null);
        BindOnce(_selectAvatarButton, _onSelect);
        BindOnce(_closeButton, _onClose);
        base.OnOpen();
        // This runs at each opening, so a picker that is opened again starts without a choice.
        SetUpProfileIconGrid();
    }

    /// <summary>One slot per avatar in list order (the order is the stored index), none selected.</summary>
    public void SetUpProfileIconGrid()
    {
        if (_contentHolder is null)
            return;
        // The slots of an earlier call go first, and the list is emptied with them; otherwise new
        // slots would be appended behind the old ones and list places would no longer match avatar
        // indexes.
        foreach (var slot in _slots)
        {
            if (slot.IsAlive())
                slot.GameObject.Destroy();
        }
        _slots.Clear();
        // The library is read once and kept for later grids of this dialog.
        _library ??= QRNUniverseSymbolsLibrary.FromSprites(Engine.Sprites, Engine.Log);
        var avatars = _library.UserProfileAvatars;
        // A new selection has nothing chosen, which is why the preview is hidden next. The avatar
        // count is its upper bound, so an index it accepts has an avatar in this list.
        Selection = new AvatarSelection(ProfileScreens.Services ?? NoProfileServices.Instance, this, avatars.Count, Engine.Log);
        _displayedAvatar?.GameObject.SetActive(false);
        for (var i = 0; i < avatars.Count; i++)
        {
            var column = i % Columns;
            var row = i / Columns;
            // Offset from the grid's top left corner, with y falling as rows go down. Index 8 is
            // column 2, row 1: x = 2 * 110 + 48 = 268 and y = -(110 + 48) = -158.
            var position = new Vector2(column * (SlotSize + SlotGap) + SlotSize / 2, -(row * (SlotSize + SlotGap) + SlotSize / 2));
            var slot = ProfileIconDialogSlot.Build(_contentHolder, i, position, SlotSize);
            slot.Initialize(avatars[i], this);
            slot.DeselectAvatar();
            _slots.Add(slot);
        }
    }

    public void OnAvatarSelected(ProfileIconDialogSlot slot) => Selection?.OnAvatarSelected(slot.Index);

    public Task OnClick_ConfirmSelectAvatar()
    {
        // The click sounds at each press, even when nothing is chosen and the selection ignores
        // the confirm. Before the grid has been set up there is no selection, and a completed task
        // is returned.
        AudioManager.Instance?.PlayUIClick();
        return Selection?.OnClick_ConfirmSelectAvatar() ?? Task.CompletedTask;
    }

    public void OnClick_CloseDialog()
    {
        AudioManager.Instance?.PlayUIDismiss();
        CloseAndDestroy();
    }

    void IAvatarPickerView.ShowSelected(int? previous, int selected)
    {
        // The old outline goes off before the new one comes on, so choosing the same slot twice
        // (previous 3, selected 3) leaves it outlined.
        if (previous is { } old && old < _slots.Count)
            _slots[old].DeselectAvatar();
        if (selected < _slots.Count)
            _slots[selected].ShowOutline(true);
        if (_displayedAvatar is not null && selected < _slots.Count)
        {
            _displayedAvatar.Sprite = _slots[selected].GetSelectedAvatar();
            _displayedAvatar.GameObject.SetActive(true);
        }
    }

    void IAvatarPickerView.ShowToast(string message) => FadeNotification.Instance(Engine)?.Display(message);

    void IAvatarPickerView.CloseAndConfirm()
    {
        CloseAndDestroy();
        UIManager.Instance?.OpenDialog<ProfileIconConfirmationPopup>();
    }

    void IAvatarPickerView.SetSaving(bool saving)
    {
        // AvatarSelection calls this with false after a failed save too, so the player can press
        // the button again.
        if (_selectAvatarButton is not null)
            _selectAvatarButton.Interactable = !saving;
    }

    /// <summary>A picker opened without the run's services saves nothing: every save is reported as failed.</summary>
    private sealed class NoProfileServices : IProfileServices
    {
        public static readonly NoProfileServices Instance = new();
        public Account.IAccountServices Account => throw new InvalidOperationException("There are no profile services.");
        public string? UserId => null;
        /// <summary>
        /// Null is the reply that AvatarSelection takes as a failed save, so the toast appears and
        /// the picker stays open.
        /// </summary>
        public Task<string?> SetSelectedAvatarId(int avatarId) => Task.FromResult<string?>(null);
        public Task<string?> GetAvatarIdFromUser(string? userId) => Task.FromResult<string?>(null);
        public Task<string?> AddDeleteAccountRequest(string? email) => Task.FromResult<string?>(null);
    }
}
