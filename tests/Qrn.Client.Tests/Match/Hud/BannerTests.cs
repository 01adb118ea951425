/*
 * Checks the texts, emblem and ribbon colours of two match banners, the one for the selected unit
 * and the one for the opponent, against HUD widgets held by a fixture. Tests of the unit banner
 * mostly go through Select, which feeds a made-up unit to the HUD, and then read the labels and
 * sprites back. The text rules for line breaks and opponent names are static methods, so those
 * tests call them directly without touching a widget.
 */
using Qrn.Client.Match.Hud;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Hud;

[Collection(ShellCollection.Name)]
public sealed class BannerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no ribbon colour or label
    /// text carries over from one data row to the next.
    /// </summary>
    private readonly HudFixture _fixture = new();

    private SelectedCharacterBanner Banner => _fixture.Hud.SelectedCharacterBanner;

    /// <summary>
    /// Sets the unit on the controller before the HUD shows it, so both agree on what is selected.
    /// </summary>
    private void Select(EntityType type, bool isPlayer1 = true)
    {
        var unit = new Entity(type, 1000, new Position(0, 0), isPlayer1);
        _fixture.Controller.Selected = unit;
        _fixture.Hud.ShowSelectedUnit(unit, isPlayer1);
    }

    /// <summary>
    /// The shown name can differ from the enum name, as Wizard gives "Versai Elspar". A type
    /// without details still shows the banner, with an empty detail line.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Healer, "Versai Healer", "Heal allies to max health +1.")]
    [InlineData(EntityType.Wizard, "Versai Elspar", "3 Damage to Target and 1 Splash Damage.")]
    [InlineData(EntityType.Scout, "Versai Scout", "")]
    public void The_banner_names_faction_and_unit_and_joins_the_details_to_one_line(EntityType type, string name, string details)
    {
        Select(type);

        Assert.True(Banner.IsShown);
        Assert.Equal(name, Banner.characterNameLabel!.Text);
        Assert.Equal(details, Banner.detailLabel!.Text);
    }

    /// <summary>
    /// A "\r\n" pair counts as one break and gives one space, not two; null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", "one two")]
    [InlineData("one\r\ntwo\nthree", "one two three")]
    [InlineData("no break", "no break")]
    [InlineData(null, "")]
    public void Every_line_break_becomes_one_space(string? text, string expected) =>
        Assert.Equal(expected, SelectedCharacterBanner.OneLine(text));

    [Fact]
    public void The_emblem_shows_only_when_the_type_has_one()
    {
        Select(EntityType.Archer);
        Assert.True(Banner.emblem!.Enabled);
        Assert.Same(_fixture.Symbols.rangedEmblem, Banner.emblem.Sprite);

        // Follows the archer on the same banner, so the emblem has to be switched off again, not
        // merely start hidden.
        Select(EntityType.Base);
        Assert.False(Banner.emblem.Enabled);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_first_side_colour_sticks_for_the_selected_unit_and_the_opponent_banners(bool first, bool second)
    {
        Banner.SetColor(first);
        Banner.SetColor(second);
        var opponent = _fixture.Hud.OpponentTurnIndicator;
        opponent.SetColor(first);
        opponent.SetColor(second);

        var expected = first ? HudArt.PlayerOneRibbon : HudArt.PlayerTwoRibbon;
        Assert.Same(expected, Banner.banner!.Sprite);
        Assert.Same(expected, opponent.bannerImage!.Sprite);
    }

    /// <summary>
    /// Names are cut to 15 UTF-16 units before the suffix is added. In the last row 14 letters
    /// precede an emoji of two units; a cut at 15 would split it, so the whole emoji goes and 14
    /// letters remain.
    /// </summary>
    [Theory]
    [InlineData(null, true, "Waiting for opponent to join")]
    [InlineData("", false, "Waiting for opponent to join")]
    [InlineData("   ", false, "Waiting for opponent to join")]
    [InlineData("Grukk", true, "Grukk")]
    [InlineData("Grukk", false, "Grukk is playing")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", true, "ABCDEFGHIJKLMNO")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", false, "ABCDEFGHIJKLMNO is playing")]
    [InlineData("ABCDEFGHIJKLMN\U0001F600", true, "ABCDEFGHIJKLMN")]
    public void The_opponent_banner_names_the_opponent_and_whether_he_plays(string? name, bool isMyTurn, string expected) =>
        Assert.Equal(expected, OpponentTurnIndicator.OpponentText(name, isMyTurn));

    [Theory]
    [InlineData("Rival", true, "You beat Rival")]
    [InlineData("Rival", false, "Rival won")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", false, "ABCDEFGHIJKLMNO won")]
    [InlineData(" ", true, OpponentTurnIndicator.MatchOverText)]
    public void A_finished_match_shows_who_won_on_the_banner_and_nobody_playing(string name, bool weWon, string expected)
    {
        var opponent = _fixture.Hud.OpponentTurnIndicator;
        // Puts the banner in the opponent's turn first, so for a real name the result must replace
        // a text ending in the playing suffix.
        opponent.SetOpponent(name, false);
        opponent.SetMatchOver(name, weWon);

        Assert.Equal(expected, opponent.label!.Text);
        Assert.DoesNotContain(OpponentTurnIndicator.PlayingSuffix, opponent.label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Player_names_are_shown_as_typed_without_markup()
    {
        var opponent = _fixture.Hud.OpponentTurnIndicator;
        opponent.SetOpponent("<b>Bold</b>", true);

        Assert.False(opponent.label!.RichTextEnabled);
        Assert.Equal("<b>Bold</b>", opponent.label.Text);
        // The first glyph is checked too, since the label's text alone would not show whether the
        // tag was laid out as characters.
        Assert.Equal('<', opponent.label.Glyphs[0].Character);
    }
}
