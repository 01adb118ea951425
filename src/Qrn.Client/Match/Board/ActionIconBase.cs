/*
 * Draws an action icon above a board tile and turns presses on it into calls on a handler. A
 * caller sets the tile, Kind, Handler, Symbol and Rim, then passes a world point to HitTest and
 * the resulting button to Press. Press picks one of three methods, and the icon and confirm
 * methods choose the handler call from the tile's current mode, not from Kind. Kind only decides
 * between the single disc and the confirm/cancel layout, for drawing, bounds and hit testing
 * alike. The centres and radii are shared by all three, so what is drawn matches what can be
 * pressed.
 */
using System.Numerics;
using Qrn.Client.Match.Selection;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Board;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// A clickable icon on a board tile: an action symbol on a disc, or, as the confirm/cancel icon, a check and a
/// cross button around a small badge of the action being confirmed. Presses dispatch by the tile's mode.
/// </summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class ActionIconBase : WorldRenderer
{
    public const int IconSortOrder = 60;

    public static readonly Vector2 IconCentre = new(0f, 1.9f);
    public const float IconRadius = 1.6f;
    /// <summary>
    /// The buttons sit 4.2 units apart with radii of 1.3, so they can't overlap. Their inner edges
    /// lie at 0.8 and -0.8, exactly where the badge of radius 0.8 ends; changing one of these
    /// values calls for checking the others.
    /// </summary>
    public static readonly Vector2 ConfirmCentre = new(2.1f, 2.6f);
    public static readonly Vector2 CancelCentre = new(-2.1f, 2.6f);
    public static readonly Vector2 BadgeCentre = new(0f, 2.6f);
    public const float ButtonRadius = 1.3f;
    public const float BadgeRadius = 0.8f;

    private static readonly Color DiscFill = new(28, 32, 44, 235);
    private static readonly Color ConfirmFill = new(46, 160, 84);
    private static readonly Color CancelFill = new(200, 60, 56);

    /// <summary>
    /// Null until SetUpActionIconButton is called; until then icon and confirm presses are ignored.
    /// </summary>
    public MapTile? tile { get; private set; }

    public ActionIcon Kind { get; set; }

    /// <summary>Who gets the presses: the match controller.</summary>
    public IActionIconHandler? Handler { get; set; }

    /// <summary>The action symbol (the badge of the confirm/cancel icon).</summary>
    public ISprite? Symbol { get; set; }

    public Color Rim { get; set; } = Color.White;

    public bool IsConfirmCancel => Kind == ActionIcon.ConfirmCancel;

    /// <summary>The icon's bounds relative to itself, in world units.</summary>
    public IconBounds UIBounds => IsConfirmCancel
        ? new IconBounds(BadgeCentre, new Vector2(ConfirmCentre.X + ButtonRadius, ButtonRadius))
        : new IconBounds(IconCentre, new Vector2(IconRadius, IconRadius));

    /// <summary>
    /// Sets the order when the component wakes, replacing a value given earlier.
    /// </summary>
    protected override void Awake() => SortingOrder = IconSortOrder;

    public void SetUpActionIconButton(MapTile mapTile) => tile = mapTile;

    /// <summary>Which button lies under a world point; the badge of the confirm/cancel icon takes no press.</summary>
    public ActionIconButton HitTest(Vector2 worldPoint)
    {
        // Only the position is subtracted, so the test assumes an object that is neither rotated
        // nor scaled. With the object at the origin, the point (1, 1.9) lies 1 unit from the
        // icon's centre, within 1.6, and counts as a hit.
        Vector2 local = worldPoint - GameObject.WorldPosition;
        if (!IsConfirmCancel)
        {
            return Vector2.Distance(local, IconCentre) <= IconRadius ? ActionIconButton.Icon : ActionIconButton.None;
        }

        if (Vector2.Distance(local, ConfirmCentre) <= ButtonRadius)
        {
            return ActionIconButton.Confirm;
        }

        // A press on the badge's middle is 2.1 units from both button centres, more than 1.3, and
        // so ends here as None.
        return Vector2.Distance(local, CancelCentre) <= ButtonRadius ? ActionIconButton.Cancel : ActionIconButton.None;
    }

    /// <summary>
    /// Returns true when a button was named, even if the press then had no effect for lack of a
    /// tile or handler; false means None or an unknown value.
    /// </summary>
    public bool Press(ActionIconButton button)
    {
        switch (button)
        {
            case ActionIconButton.Icon:
                OnPressActionIconButton();
                return true;
            case ActionIconButton.Confirm:
                OnPressConfirmActionIconButton();
                return true;
            case ActionIconButton.Cancel:
                OnPressCancelActionIconButton();
                return true;
            default:
                return false;
        }
    }

    public void OnPressActionIconButton()
    {
        if (tile is null || Handler is null)
        {
            return;
        }

        // The mode is read at the moment of the press, so a tile whose mode has changed since the
        // icon was shown acts by the new one. An icon of kind OctoPlant on a CanPlant tile arrives
        // as an ordinary plant press.
        switch (tile.CurrentMode)
        {
            case TileMode.CanMoveTo:
                Handler.OnMoveButtonPressed(tile);
                break;
            case TileMode.CanAttack:
                Handler.OnAttackButtonPressed(tile);
                break;
            case TileMode.CanHeal:
                Handler.OnHealButtonPressed(tile);
                break;
            case TileMode.CanPlant:
                Handler.OnPlantButtonPressed(tile);
                break;
            case TileMode.CanUnplant:
                Handler.OnUnplantButtonPressed(tile);
                break;
            case TileMode.CanSelfDestruct:
                Handler.OnSelfDestructButtonPressed(tile);
                break;
            default:
                Engine.Log.Info("Invalid action for tile at " + tile.Position);
                break;
        }
    }

    public void OnPressConfirmActionIconButton()
    {
        if (tile is null || Handler is null)
        {
            return;
        }

        // These calls carry no tile, unlike the first press, so the handler must itself remember
        // which action is awaiting confirmation.
        switch (tile.CurrentMode)
        {
            case TileMode.CanMoveTo:
                Handler.OnConfirmMovePressed();
                break;
            case TileMode.CanAttack:
                Handler.OnConfirmAttackPressed();
                break;
            case TileMode.CanHeal:
                Handler.OnConfirmHealPressed();
                break;
            case TileMode.CanPlant:
                Handler.OnConfirmPlantPressed();
                break;
            case TileMode.CanUnplant:
                Handler.OnConfirmUnplantPressed();
                break;
            case TileMode.CanSelfDestruct:
                Handler.OnConfirmOctoTentacleSelfDestructPressed();
                break;
        }

        // Reached for every mode, including those the switch doesn't list, but not when the tile
        // or handler is missing.
        AudioManager.Instance?.PlayUIClick();
    }

    /// <summary>
    /// Needs no tile or mode, since cancelling is the same for all actions; the sound plays even
    /// without a handler.
    /// </summary>
    public void OnPressCancelActionIconButton()
    {
        Handler?.OnCancelConfirmActionDialog();
        AudioManager.Instance?.PlayUIDismiss();
    }

    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        // Must be matched by the PopTransform at the end, or later drawing would inherit this
        // icon's transform.
        renderer.PushTransform(DrawMatrix(worldToWindow));
        if (IsConfirmCancel)
        {
            // Here the symbol shows which action is pending; the two buttons pass null and get
            // their marks from Cross and Check, drawn after the disc so that they lie on top.
            DrawDisc(renderer, Flip(BadgeCentre), BadgeRadius, Rim, Symbol);
            DrawDisc(renderer, Flip(CancelCentre), ButtonRadius, CancelFill, null);
            Cross(renderer, Flip(CancelCentre), ButtonRadius * 0.45f);
            DrawDisc(renderer, Flip(ConfirmCentre), ButtonRadius, ConfirmFill, null);
            Check(renderer, Flip(ConfirmCentre), ButtonRadius * 0.5f);
        }
        else
        {
            DrawDisc(renderer, Flip(IconCentre), IconRadius, Rim, Symbol);
        }

        renderer.PopTransform();
    }

    // Drawing space is y down.
    private static Vector2 Flip(Vector2 world) => new(world.X, -world.Y);

    /// <summary>
    /// Draws in two styles: with a symbol, a dark disc with a coloured rim; without one, a disc
    /// filled with the rim colour and outlined in white. The shadow goes first so the disc covers
    /// all but its lower right edge.
    /// </summary>
    private static void DrawDisc(IRenderer renderer, Vector2 centre, float radius, Color rim, ISprite? symbol)
    {
        renderer.FillCircle(centre + new Vector2(0.12f, 0.18f), radius, new Color(0, 0, 0, 90));
        renderer.FillCircle(centre, radius, symbol is null ? rim : DiscFill);
        renderer.OutlineCircle(centre, radius, radius * 0.12f, symbol is null ? Color.White : rim);
        if (symbol is not null)
        {
            // For the radius of 1.6 the square is 2.48 wide, and its corners reach about 1.75 from
            // the centre, just past the disc, so art stays inside only if it leaves its corners
            // empty.
            float side = radius * 1.55f;
            symbol.Draw(renderer, new RectF(centre.X - (side / 2f), centre.Y - (side / 2f), side, side), Color.White);
        }
    }

    /// <summary>
    /// The arm is measured along each axis: at 0.585, the stroke ends lie about 0.83 from the
    /// centre, well inside the button's 1.3.
    /// </summary>
    private static void Cross(IRenderer renderer, Vector2 c, float arm)
    {
        float thickness = arm * 0.4f;
        renderer.DrawLine(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thickness, Color.White);
        renderer.DrawLine(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thickness, Color.White);
    }

    private static void Check(IRenderer renderer, Vector2 c, float arm)
    {
        float thickness = arm * 0.38f;
        // Positive y is downwards here, so the knee lies below the centre. With an arm of 0.65 the
        // strokes run from (-0.55, 0) down to (-0.13, 0.36) and up to (0.62, -0.46).
        var knee = c + new Vector2(-arm * 0.2f, arm * 0.55f);
        renderer.DrawLine(c + new Vector2(-arm * 0.85f, 0f), knee, thickness, Color.White);
        renderer.DrawLine(knee, c + new Vector2(arm * 0.95f, -arm * 0.7f), thickness, Color.White);
    }
}
#pragma warning restore IDE1006
