/*
 * Checks how the symbols library turns actions, unit types, currencies and avatar indexes into
 * sprites. Each test gets a new library, built in the constructor from the sprites of a new
 * engine. The theories give the expected sprite as a property name, which Named resolves by
 * reflection, and the sprites are then compared by reference. Several rows pin the fallbacks for
 * values that have no symbol of their own.
 */
using Qrn.Client.UI.Symbols;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;
using static Qrn.Client.UI.Symbols.QRNUniverseSymbolsLibrary;

namespace Qrn.Client.Tests.UI;

public sealed class SymbolsLibraryTests
{
    private readonly Engine.Engine _engine = new(new EngineOptions { Clock = new ManualClock() });
    private readonly QRNUniverseSymbolsLibrary _library;

    /// <summary>
    /// Field initialisers run before the constructor body, so _engine is ready when FromSprites
    /// uses its sprites and log.
    /// </summary>
    public SymbolsLibraryTests() => _library = FromSprites(_engine.Sprites, _engine.Log);

    /// <summary>
    /// Null stays null and stands for "no icon expected". Names are resolved only at run time, so
    /// renaming a library property still compiles but makes its rows fail here with a null
    /// reference.
    /// </summary>
    private ISprite? Named(string? field) => field is null ? null : (ISprite)typeof(QRNUniverseSymbolsLibrary).GetProperty(field)!.GetValue(_library)!;

    private static Entity Unit(EntityType type) => new(type, 1, new Position(0, 0), isPlayer1: true);

    /// <summary>
    /// NONE and the undefined value 77 both fall back to the move icon. PLANT and UNPLANT depend on
    /// the selected unit and give null for a Knight or a Scout.
    /// </summary>
    [Theory]
    [InlineData(ACTION_TYPE.ATTACK, EntityType.Knight, "attack")]
    [InlineData(ACTION_TYPE.NONE, EntityType.Knight, "move")]
    [InlineData((ACTION_TYPE)77, EntityType.Knight, "move")]
    [InlineData(ACTION_TYPE.HEAL, EntityType.Healer, "heal")]
    [InlineData(ACTION_TYPE.PLANT, EntityType.Wizard, "wizardPlant")]
    [InlineData(ACTION_TYPE.PLANT, EntityType.Octo, "octoPlant")]
    [InlineData(ACTION_TYPE.PLANT, EntityType.OctoTentacle, "octoSpawnTentacle")]
    [InlineData(ACTION_TYPE.PLANT, EntityType.Knight, null)]
    [InlineData(ACTION_TYPE.UNPLANT, EntityType.Octo, "octoUnplant")]
    [InlineData(ACTION_TYPE.UNPLANT, EntityType.Wizard, "wizardUnplant")]
    [InlineData(ACTION_TYPE.UNPLANT, EntityType.Scout, null)]
    [InlineData(ACTION_TYPE.SELF_DESTRUCT, EntityType.OctoTentacle, "selfDestruct")]
    [InlineData(ACTION_TYPE.THRALL_MIND_CONTROL, EntityType.Thrall, "thrallMindControl")]
    public void Action_icons_follow_the_action_and_the_selected_unit(ACTION_TYPE action, EntityType selected, string? icon)
    {
        Assert.Same(Named(icon), _library.GetAction(action, Unit(selected)));
    }

    /// <summary>
    /// Scout, Worp and even None fall back to the melee emblem, while Base gets no emblem at all.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Archer, "rangedEmblem")]
    [InlineData(EntityType.Healer, "healerEmblem")]
    [InlineData(EntityType.Wizard, "wizardAttack")]
    [InlineData(EntityType.Thrall, "thrallMindControl")]
    [InlineData(EntityType.Octo, "octoSpawnTentacle")]
    [InlineData(EntityType.Base, null)]
    [InlineData(EntityType.Scout, "meleeEmblem")]
    [InlineData(EntityType.Worp, "meleeEmblem")]
    [InlineData(EntityType.None, "meleeEmblem")]
    public void Banner_emblems_by_unit_type(EntityType type, string? icon)
    {
        Assert.Same(Named(icon), _library.GetBannerEmblemFromType(type, null));
    }

    /// <summary>
    /// The Archer row is the fallback: it gets the general attack icon, though its banner emblem is
    /// the ranged one.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Wizard, "wizardAttack")]
    [InlineData(EntityType.Thrall, "thrallMindControl")]
    [InlineData(EntityType.Octo, "octoSpawnTentacle")]
    [InlineData(EntityType.Archer, "attack")]
    public void Attack_icons_by_unit_type(EntityType type, string icon)
    {
        Assert.Same(Named(icon), _library.GetAttackActionFromEntity(type, null));
    }

    [Fact]
    public void The_plant_button_shows_unplant_for_a_planted_general_and_self_destruct_for_a_tentacle()
    {
        var wizard = Unit(EntityType.Wizard);
        Assert.Same(_library.wizardPlant, _library.GetPlantActionFromEntity(EntityType.Wizard, wizard));
        // Only the entity's planted flag changes between the two calls, so the flag and not the
        // type switches the icon. The tentacle below gets self-destruct without being planted.
        wizard.SetIsPlanted(true, EntityType.Wizard);
        Assert.Same(_library.wizardUnplant, _library.GetPlantActionFromEntity(EntityType.Wizard, wizard));
        Assert.Same(_library.selfDestruct, _library.GetPlantActionFromEntity(EntityType.OctoTentacle, Unit(EntityType.OctoTentacle)));
        Assert.Same(_library.gold, _library.GetCurrency(CURRENCY_TYPE.CASH));
        Assert.Same(_library.salt, _library.GetCurrency(CURRENCY_TYPE.SALT));
    }

    /// <summary>
    /// AvatarCount is one past the last valid index, so it falls back to avatar 0, as do negative
    /// and very large values.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(SymbolDrawings.AvatarCount - 1, SymbolDrawings.AvatarCount - 1)]
    [InlineData(SymbolDrawings.AvatarCount, 0)]
    [InlineData(int.MaxValue, 0)]
    public void An_avatar_index_out_of_range_gets_the_default_avatar(int index, int shown)
    {
        Assert.Same(_library.UserProfileAvatars[shown], _library.GetAvatarIconFromLibrary(index));
        // An index that was replaced differs from the one shown, so a warning is expected exactly
        // then: -1 shows 0 and warns, while 0 shows 0 and does not.
        Assert.Equal(index != shown, _engine.Log.Contains(LogLevel.Warning, "out of range"));
    }

    [Fact]
    public void Every_symbol_is_a_drawing_of_its_own()
    {
        // Reflection picks up each public ISprite property, so a newly added symbol is checked
        // without touching this test. Two symbols sharing one sprite would make the distinct count
        // smaller than the full count.
        var sprites = typeof(QRNUniverseSymbolsLibrary).GetProperties().Where(p => p.PropertyType == typeof(ISprite))
            .Select(p => (ISprite)p.GetValue(_library)!).Concat(_library.UserProfileAvatars).ToList();

        Assert.DoesNotContain(SpriteLibrary.Missing, sprites);
        Assert.Equal(sprites.Count, sprites.Distinct().Count());
    }
}
