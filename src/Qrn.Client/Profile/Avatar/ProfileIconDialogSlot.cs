/*
 * Draws one avatar and passes its click on to the dialog that owns the grid. Build creates the
 * objects, Initialize sets the sprite, owner and click handler, and a click then runs
 * SelectAvatar. The slot does not know the other slots; the dialog's ShowSelected turns off the
 * outline of the previous choice.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Avatar;

/// <summary>One avatar of the picker: its image, a button and the outline shown while it is the choice.</summary>
public sealed class ProfileIconDialogSlot : Component
{
    private GameObject? _selectionOutline;
    private Image? _avatarImage;
    private Button? _avatarButton;
    private ProfileIconDialog? _profileIconDialog;

    public int Index { get; private set; }
    /// <summary>
    /// The outline's active state is the slot's only record of being selected.
    /// </summary>
    public bool IsSelected => _selectionOutline.IsAlive() && _selectionOutline!.ActiveSelf;
    internal Button? AvatarButton => _avatarButton;

    internal static ProfileIconDialogSlot Build(GameObject grid, int index, Vector2 position, float size)
    {
        var rect = grid.CreateRect("Avatar " + index, new Vector2(0f, 1f), position, new Vector2(size, size));
        var image = rect.Add<Image>();
        // The outline is 10 larger than the slot and centred on it: a slot of 96 gets one of 106,
        // which stands out 5 on each side.
        var outline = UiKit.Panel(rect.GameObject, "Outline", UiKit.Center, Vector2.Zero, new Vector2(size + 10, size + 10), UiKit.Accent, (size + 10) / 2);
        outline.OutlineThickness = 5f;
        outline.RaycastTarget = false;
        var slot = rect.GameObject.AddComponent<ProfileIconDialogSlot>();
        slot.Index = index;
        slot._avatarImage = image;
        // Nothing here hides the outline, so the grid calls DeselectAvatar on each new slot.
        slot._selectionOutline = outline.GameObject;
        slot._avatarButton = rect.GameObject.AddComponent<Button>();
        return slot;
    }

    public void Initialize(ISprite sprite, ProfileIconDialog? owner)
    {
        _profileIconDialog = owner;
        if (_avatarImage is not null)
            _avatarImage.Sprite = sprite;
        // Each call adds the handler again, so call this once per slot.
        _avatarButton?.Clicked.Add(OnClick_AvatarButton);
    }

    public void OnClick_AvatarButton() => SelectAvatar();

    public void SelectAvatar()
    {
        ShowOutline(true);
        _profileIconDialog?.OnAvatarSelected(this);
    }

    public void DeselectAvatar() => ShowOutline(false);

    internal void ShowOutline(bool shown) => _selectionOutline?.SetActive(shown);

    public ISprite? GetSelectedAvatar() => _avatarImage?.Sprite;
}
