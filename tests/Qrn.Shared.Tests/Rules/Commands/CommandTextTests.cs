/*
 * Checks how commands are turned into text and back, without playing them on a board. The part
 * before the first colon selects the command type, and the remaining colon-separated parts are its
 * fields. Three tables divide the inputs: texts that survive a round trip unchanged, variants that
 * are accepted and rewritten in the standard spelling, and malformed texts that must fail with a
 * particular exception type.
 */
using System.Globalization;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.Commands;

public class CommandTextTests
{
    /// <summary>
    /// Pairs commands with their exact text. Two spellings of a flag exist side by side: planting
    /// writes true or false, while the surrender and tentacle side flags write 1 or 0. An entity
    /// type without a name, such as 99 or -3, is written as its number.
    /// </summary>
    public static TheoryData<GameStateAction, string> WrittenTexts => new()
    {
        { new AttackEntityAction { AttackingCharacterId = 12, StrikePoint = new Position(-3, 4) }, "ae:12:-3,4" },
        { new EndTurnAction(), "et:" },
        { new ForfeitAction(), "ff:" },
        { new HealEntityAction { HealingCharacterId = 1001, HealedPosition = new Position(0, -1) }, "hc:1001:0,-1" },
        { new MoveCharacterAction { CharacterId = 3, NewPosition = new Position(-10, -5) }, "mc:3:-10,-5" },
        { new OctoPlantAction { UnitId = 1000, IsPlanted = true }, "op:1000:true" },
        { new OctoPlantAction { UnitId = 1000, IsPlanted = false }, "op:1000:false" },
        { new OctoSpawnTentacleAction { EntityType = EntityType.OctoTentacle, Position = new Position(-1, -2), IAmPlayer1 = true, ParentEntityId = 1000 }, "os:OctoTentacle:-1,-2:1:1000" },
        { new OctoSpawnTentacleAction { EntityType = EntityType.OctoTentacle, Position = new Position(5, 0), IAmPlayer1 = false, ParentEntityId = -7 }, "os:OctoTentacle:5,0:0:-7" },
        { new SurrenderGameAction { Player1Surrendered = true }, "sg:1" },
        { new SurrenderGameAction { Player1Surrendered = false }, "sg:0" },
        { new SpawnEntityAction { Type = EntityType.Wizard, Position = new Position(-4, -1) }, "sp:Wizard:-4,-1" },
        { new SpawnEntityAction { Type = (EntityType)99, Position = new Position(1, 1) }, "sp:99:1,1" },
        { new SpawnEntityAction { Type = (EntityType)(-3), Position = new Position(1, 1) }, "sp:-3:1,1" },
        { new ThrallMindControlAction { UnitId = 1002, ControlledEnemyUnitId = 4 }, "tm:1002:4" },
        { new WizardPlantAction { CharacterId = 1003, IsPlanted = true }, "ws:1003:true" },
        { new EntityDestroySelfAction { DyingEntityId = -1 }, "ed:-1" },
    };

    [Theory]
    [MemberData(nameof(WrittenTexts))]
    public void Every_command_writes_its_text_and_reads_it_back_under_any_culture(GameStateAction command, string text)
    {
        foreach (string culture in new[] { "", "ar-SA", "fa-IR", "de-DE", "sv-SE" })
        {
            // Saved and restored within each pass, so a failing assertion cannot leave a foreign
            // culture behind.
            CultureInfo saved = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                Assert.Equal(text, command.Serialize());
                GameStateAction parsed = GameStateAction.Deserialize(text);
                // Commands are compared by exact type and by text, so a field lost in parsing
                // shows up when the parsed command is written again.
                Assert.IsType(command.GetType(), parsed);
                Assert.Equal(text, parsed.Serialize());
            }
            finally
            {
                CultureInfo.CurrentCulture = saved;
            }
        }
    }

    /// <summary>
    /// Surplus parts are dropped and numbers normalised, so 0012 becomes 12 and -0 becomes 0.
    /// Planting flags ignore case, but a 1/0 flag is true only for exactly "1": both "01" and
    /// "true" read as 0. Types may be given by number, 6 for Wizard and 9 for OctoTentacle.
    /// </summary>
    [Theory]
    [InlineData("et", "et:")]
    [InlineData("et:anything", "et:")]
    [InlineData("ff", "ff:")]
    [InlineData("sg:1", "sg:1")]
    [InlineData("sg:0", "sg:0")]
    [InlineData("sg:01", "sg:0")]
    [InlineData("sg:true", "sg:0")]
    [InlineData("sg:", "sg:0")]
    [InlineData("ws:6:True", "ws:6:true")]
    [InlineData("ws:6:tRuE", "ws:6:true")]
    [InlineData("op:6:FALSE", "op:6:false")]
    [InlineData("sp:6:1,2", "sp:Wizard:1,2")]
    [InlineData("sp:Wizard:1,2,3", "sp:Wizard:1,2")]
    [InlineData("os:OctoTentacle:1,2:true:8", "os:OctoTentacle:1,2:0:8")]
    [InlineData("os:9:1,2:1:8:extra", "os:OctoTentacle:1,2:1:8")]
    [InlineData("mc:-0:0,0", "mc:0:0,0")]
    [InlineData("tm:0012:4", "tm:12:4")]
    public void Texts_the_client_does_not_write_are_read_by_the_same_field_rules(string text, string rewritten)
    {
        Assert.Equal(rewritten, GameStateAction.Deserialize(text).Serialize());
    }

    /// <summary>
    /// The exception type tells the stage that failed. An unknown prefix, matched with case and
    /// spaces intact, gives KeyNotFoundException; a missing part gives IndexOutOfRangeException; a
    /// part that is present but unreadable gives FormatException. Hence "ed" and "ed:" differ: the
    /// first has no id part, the second an empty one. Numbers too large for int and comma-joined
    /// type names also count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("", typeof(KeyNotFoundException))]
    [InlineData("zz:1", typeof(KeyNotFoundException))]
    [InlineData("ET:", typeof(KeyNotFoundException))]
    [InlineData(" et:", typeof(KeyNotFoundException))]
    [InlineData("mc", typeof(IndexOutOfRangeException))]
    [InlineData("mc:1", typeof(IndexOutOfRangeException))]
    [InlineData("sg", typeof(IndexOutOfRangeException))]
    [InlineData("os:OctoTentacle:1,2:1", typeof(IndexOutOfRangeException))]
    [InlineData("ed", typeof(IndexOutOfRangeException))]
    [InlineData("mc:x:1,1", typeof(FormatException))]
    [InlineData("mc::1,1", typeof(FormatException))]
    [InlineData("mc: 1:1,1", typeof(FormatException))]
    [InlineData("mc:+1:1,1", typeof(FormatException))]
    [InlineData("mc:1.0:1,1", typeof(FormatException))]
    [InlineData("mc:99999999999:1,1", typeof(FormatException))]
    [InlineData("mc:\u22121:1,1", typeof(FormatException))]
    [InlineData("mc:1:1", typeof(FormatException))]
    [InlineData("mc:1:1;1", typeof(FormatException))]
    [InlineData("mc:1:a,1", typeof(FormatException))]
    [InlineData("ae:1:1,", typeof(FormatException))]
    [InlineData("ws:1:yes", typeof(FormatException))]
    [InlineData("ws:1:1", typeof(FormatException))]
    [InlineData("op:1: true", typeof(FormatException))]
    [InlineData("sp:wizard:1,1", typeof(FormatException))]
    [InlineData("sp: Wizard:1,1", typeof(FormatException))]
    [InlineData("sp:Scout,Soldier:1,1", typeof(FormatException))]
    [InlineData("sp:+6:1,1", typeof(FormatException))]
    [InlineData("sp::1,1", typeof(FormatException))]
    [InlineData("os:Tentacle:1,1:1:1", typeof(FormatException))]
    [InlineData("tm:1:two", typeof(FormatException))]
    [InlineData("ed:", typeof(FormatException))]
    public void Malformed_texts_are_rejected(string text, Type error)
    {
        // The expected type arrives as a value, so any exception is caught first and its exact
        // type compared afterwards; a derived exception would fail the test.
        Exception thrown = Assert.ThrowsAny<Exception>(() => GameStateAction.Deserialize(text));

        Assert.IsType(error, thrown);
    }
}
