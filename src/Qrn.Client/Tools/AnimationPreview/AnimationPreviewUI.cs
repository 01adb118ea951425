/*
 * Connects the preview's widgets to the AnimationPreviewManager. Start fills the lists, subscribes
 * to the controls and only then applies the initial picks, because those picks spawn units through
 * the same change events a click would raise. Afterwards faction and unit changes respawn, while
 * the play buttons and the keys polled in Update start the chosen animation. The salted, grid and
 * map handlers are public because the scene builder attaches them, not Start.
 */
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tools.AnimationPreview;

/// <summary>
/// The preview's controls: faction, unit type and animation for the player and for all opponents, the opponents'
/// on/off switches, the play buttons (and keys), the salted switch, the grid and the map background.
/// </summary>
public sealed class AnimationPreviewUI : Component
{
    /// <summary>The window has no Alt keys to read; the shift keys stand in for the play buttons.</summary>
    public const Key PlayerPlayKey = Key.LeftShift;
    public const Key OpponentPlayKey = Key.RightShift;

    /// <summary>
    /// Keeps the delegates added in Start so that OnDestroy can remove the same ones; the array
    /// stays empty until Start has run.
    /// </summary>
    private Action<bool>[] _opponentToggleHandlers = [];

    /// <summary>
    /// This and the control references below may be null: each use here checks first, so a panel
    /// with some controls missing still works.
    /// </summary>
    public AnimationPreviewManager? previewManager { get; set; }
    public OptionCycler? playerDropdown_faction { get; set; }
    public OptionCycler? playerDropdown_unitType { get; set; }
    public OptionCycler? playerDropdown_animation { get; set; }
    public Toggle? saltedToggle { get; set; }
    public Button? playerPlayButton { get; set; }
    public OptionCycler? opponentDropdown_faction { get; set; }
    public OptionCycler? opponentDropdown_unitType { get; set; }
    public OptionCycler? opponentDropdown_animation { get; set; }
    public Toggle? opponent0Toggle { get; set; }
    public Toggle? opponent1Toggle { get; set; }
    public Toggle? opponent2Toggle { get; set; }
    public Toggle? opponent3Toggle { get; set; }
    public Button? opponentPlayButton { get; set; }
    public SpriteRenderer? map { get; set; }
    public IReadOnlyList<ISprite> mapBackgrounds { get; set; } = [];
    public GameObject? grid { get; set; }

    /// <summary>What the lists show when the scene opens (each change spawns as a pick would).</summary>
    public (FactionType Faction, EntityType Type)? initialPlayer { get; set; }
    /// <summary>
    /// Null for either initial pick leaves that side without a spawn until a list changes.
    /// </summary>
    public (FactionType Faction, EntityType Type)? initialOpponents { get; set; }

    /// <summary>
    /// Builds a new array from the current properties on each read; the position in it is the
    /// opponent's slot number.
    /// </summary>
    private Toggle?[] OpponentToggles => [opponent0Toggle, opponent1Toggle, opponent2Toggle, opponent3Toggle];

    protected override void Start()
    {
        // Handlers later cast a list index straight to the enum, and GetNames sorts by value, so
        // both enums must number their members 0, 1, 2 and so on without gaps.
        var types = Enum.GetNames<EntityType>();
        var factions = Enum.GetNames<FactionType>();
        playerDropdown_unitType?.SetOptions(types);
        opponentDropdown_unitType?.SetOptions(types);
        playerDropdown_faction?.SetOptions(factions);
        opponentDropdown_faction?.SetOptions(factions);
        // Names come from the manager, which is later given the chosen index back, so the order
        // here must stay the manager's own.
        playerDropdown_animation?.SetOptions(AnimationPreviewManager.AnimationNames);
        opponentDropdown_animation?.SetOptions(AnimationPreviewManager.AnimationNames);

        if (playerDropdown_faction is not null)
            playerDropdown_faction.ValueChanged += OnPlayerDropdown_Change;
        if (playerDropdown_unitType is not null)
            playerDropdown_unitType.ValueChanged += OnPlayerDropdown_Change;
        playerPlayButton?.Clicked.Add(OnPlayerAnimationButtonPressed);
        if (opponentDropdown_faction is not null)
            opponentDropdown_faction.ValueChanged += OnOpponentDropdown_Change;
        if (opponentDropdown_unitType is not null)
            opponentDropdown_unitType.ValueChanged += OnOpponentDropdown_Change;
        _opponentToggleHandlers = [Toggle_Opponent0, Toggle_Opponent1, Toggle_Opponent2, Toggle_Opponent3];
        var toggles = OpponentToggles;
        for (var i = 0; i < toggles.Length; i++)
            toggles[i]?.ValueChanged.Add(_opponentToggleHandlers[i]);
        opponentPlayButton?.Clicked.Add(OnOpponentAnimationButtonPressed);

        // The faction is set silently and the unit type with an event, so the player spawns once,
        // with both values in place. Raising both would spawn twice, the first time with the old
        // unit type. The options and the subscription above must come first: an empty list would
        // turn any value into 0.
        if (initialPlayer is { } player)
        {
            playerDropdown_faction?.SetValueWithoutNotify((int)player.Faction);
            playerDropdown_unitType?.SetValue((int)player.Type);
        }
        // Same order as for the player; the single event here respawns the whole opponent side.
        if (initialOpponents is { } opponents)
        {
            opponentDropdown_faction?.SetValueWithoutNotify((int)opponents.Faction);
            opponentDropdown_unitType?.SetValue((int)opponents.Type);
        }
    }

    protected override void Update()
    {
        if (Engine.Input.IsKeyPressed(PlayerPlayKey))
            OnPlayerAnimationButtonPressed();
        if (Engine.Input.IsKeyPressed(OpponentPlayKey))
            OnOpponentAnimationButtonPressed();
    }

    /// <summary>
    /// The faction and unit lists share this handler, so the index passed in is ambiguous and
    /// ignored. Both values are read from the lists instead, which store the new value before
    /// raising the event.
    /// </summary>
    public void OnPlayerDropdown_Change(int _) =>
        previewManager?.Spawn(AnimationEntity.PlayerSlot, (EntityType)(playerDropdown_unitType?.Value ?? 0), (FactionType)(playerDropdown_faction?.Value ?? 0));

    public void OnOpponentDropdown_Change(int _)
    {
        // Spawns into each opponent slot, whatever its on/off switch shows.
        for (var slot = 0; slot < AnimationPreviewManager.OpponentCount; slot++)
            previewManager?.Spawn(slot, (EntityType)(opponentDropdown_unitType?.Value ?? 0), (FactionType)(opponentDropdown_faction?.Value ?? 0));
    }

    /// <summary>
    /// Passes the list's index, or 0 when there is no list.
    /// </summary>
    public void OnPlayerAnimationButtonPressed() => previewManager?.PlayPlayerAnimation(playerDropdown_animation?.Value ?? 0);

    public void OnOpponentAnimationButtonPressed() => previewManager?.PlayOpponentAnimation(opponentDropdown_animation?.Value ?? 0);

    /// <summary>
    /// A switch reports only its new state, so each slot has its own method to supply the number.
    /// </summary>
    public void Toggle_Opponent0(bool isOn) => ToggleOpponent(0, isOn);
    public void Toggle_Opponent1(bool isOn) => ToggleOpponent(1, isOn);
    public void Toggle_Opponent2(bool isOn) => ToggleOpponent(2, isOn);
    public void Toggle_Opponent3(bool isOn) => ToggleOpponent(3, isOn);

    public void ToggleOpponent(int slot, bool isOn) => previewManager?.OpponentIsActive(slot, isOn);

    public void TogglePlayerSalted(bool isSalted) => previewManager?.PlayerSalted(isSalted);

    public void ToggleGrid(bool isShown) => grid?.SetActive(isShown);

    public void OnMapBackgroundDropdown_Change(int index)
    {
        // An index without a matching sprite leaves the current background in place.
        if (map is not null && index >= 0 && index < mapBackgrounds.Count)
            map.Sprite = mapBackgrounds[index];
    }

    protected override void OnDestroy()
    {
        if (playerDropdown_faction is not null)
            playerDropdown_faction.ValueChanged -= OnPlayerDropdown_Change;
        if (playerDropdown_unitType is not null)
            playerDropdown_unitType.ValueChanged -= OnPlayerDropdown_Change;
        if (opponentDropdown_faction is not null)
            opponentDropdown_faction.ValueChanged -= OnOpponentDropdown_Change;
        if (opponentDropdown_unitType is not null)
            opponentDropdown_unitType.ValueChanged -= OnOpponentDropdown_Change;
        // The second bound covers destruction before Start, when the handler array is still empty
        // and nothing was subscribed.
        var toggles = OpponentToggles;
        for (var i = 0; i < toggles.Length && i < _opponentToggleHandlers.Length; i++)
            toggles[i]?.ValueChanged.Remove(_opponentToggleHandlers[i]);
    }
}
