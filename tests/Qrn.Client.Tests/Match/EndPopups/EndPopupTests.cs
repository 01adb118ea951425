/*
 * Opens the victory or defeat popup through MatchDialogs and checks its sound, message, prize, art
 * and animation. The tournament and the ticket decide the outcome: with neither it is a plain
 * match result, and otherwise the ticket's round measured against the tournament's rounds gives a
 * placement that picks the prize. Most tests go through OpenEnd, which waits for the opening to
 * finish, and button presses run through the loop's main-thread helper.
 */
using Qrn.Client.Match.EndPopups;
using Qrn.Client.Shell;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Core;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;
using static Qrn.Client.UI.Dialogs.DialogBase;

namespace Qrn.Client.Tests.Match.EndPopups;

[Collection(ShellCollection.Name)]
public sealed class EndPopupTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own loop,
    /// scene and log.
    /// </summary>
    private readonly MatchPopupsLoop _popups = new();

    private ShellLoop Loop => _popups.Loop;

    private TournamentResultPopup OpenEnd(bool weWon, Tournament? tournament, TournamentEntryTicket? ticket)
    {
        var popup = _popups.Main(() => MatchDialogs.OpenEndPopup(_popups.Manager, weWon, tournament, ticket))!;
        // Half a second outlasts the opening animation, which is complete by 0.45 s in the last
        // test, so callers find the popup open and at rest.
        Loop.Seconds(0.5);
        return popup;
    }

    [Theory]
    [InlineData(true, "Play match victory sound")]
    [InlineData(false, "Play match defeat sound")]
    public void A_skirmish_plays_the_match_stinger_with_no_message_and_no_reward(bool weWon, string stinger)
    {
        var popup = OpenEnd(weWon, null, null);

        Assert.IsType(weWon ? typeof(TournamentVictoryPopup) : typeof(TournamentDefeatPopup), popup);
        Assert.Equal(DialogState.Open, popup.State);
        Assert.True(Loop.Logged(LogLevel.Info, stinger));
        Assert.Null(popup.Message);
        Assert.Null(popup.ShownPrize);
        Assert.True(popup._plainResultArt!.ActiveSelf);
    }

    [Fact]
    public void Winning_the_final_announces_the_tournament_and_pays_first_place_in_cash()
    {
        // Winning round 4 of 4 is placement 0, so the first cash entry, 160, is paid.
        var popup = OpenEnd(true, new Tournament { Rounds = 4, CashPrizes = [160, 60, 12] }, new TournamentEntryTicket { CurrentRound = 4 });

        Assert.True(Loop.Logged(LogLevel.Info, "Play tournament victory sound"));
        Assert.Equal("YOU WON THE TOURNAMENT! HERE ARE YOUR REWARDS:", popup.Message);
        Assert.Equal(new TournamentPrize(CurrencyType.Cash, 160), popup.ShownPrize);
        // Money is written in the display culture, which another test class may switch meanwhile.
        Assert.Contains("160", popup.RewardText);
        // The amount must carry money formatting around the digits, and a bare number would fail
        // here.
        Assert.NotEqual("160", popup.RewardText);
        Assert.Equal(popup._rewardLabelColorCash, popup._rewardAmountLabel!.Color);
        Assert.False(popup._plainResultArt!.ActiveSelf);
    }

    [Fact]
    public void Winning_an_earlier_round_is_a_match_victory_without_prize()
    {
        // The cash list has an entry for every place, yet round 2 of 4 pays nothing to a winner,
        // who is still in the tournament.
        var popup = OpenEnd(true, new Tournament { Rounds = 4, CashPrizes = [160, 60, 12, 5] }, new TournamentEntryTicket { CurrentRound = 2 });

        Assert.True(Loop.Logged(LogLevel.Info, "Play match victory sound"));
        Assert.Null(popup.Message);
        Assert.Null(popup.ShownPrize);
    }

    /// <summary>
    /// In four rounds the zero-based placement of a loser is 4 - round + 1. Losing in round 2 gives
    /// 3, so the fourth cash entry, 10, is paid. With a cash list of two entries, or one of zeros,
    /// the crystal list is read at the same index and pays 25. Losing in round 1 gives 4, past the
    /// end of both lists, so there is no prize and no reward sentence.
    /// </summary>
    public static TheoryData<long, long[], long[], string, CurrencyType?, long> Defeats => new()
    {
        { 2, [100, 50, 20, 10], [], "YOU MADE IT TO THE 2<size=65%>nd</size> ROUND.HERE ARE YOUR REWARDS", CurrencyType.Cash, 10 },
        { 4, [100, 50, 20], [], "YOU TOOK 2<size=65%>nd</size> PLACE.HERE ARE YOUR REWARDS", CurrencyType.Cash, 50 },
        { 3, [100, 50, 0], [], "YOU WERE A SEMI-FINALIST.", null, 0 },
        { 2, [100, 50], [400, 150, 60, 25], "YOU MADE IT TO THE 2<size=65%>nd</size> ROUND.HERE ARE YOUR REWARDS", CurrencyType.SaltCrystals, 25 },
        { 2, [0, 0, 0, 0], [400, 150, 60, 25], "YOU MADE IT TO THE 2<size=65%>nd</size> ROUND.HERE ARE YOUR REWARDS", CurrencyType.SaltCrystals, 25 },
        { 1, [0, 0, 0, 0], [400, 150, 60, 25], "YOU MADE IT TO THE 1<size=65%>st</size> ROUND.", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Defeats))]
    public void A_tournament_defeat_in_four_rounds_names_the_round_reached_and_its_prize(
        long round, long[] cash, long[] crystals, string message, CurrencyType? type, long amount)
    {
        var tournament = new Tournament { Rounds = 4, CashPrizes = [.. cash], SaltCrystalPrizes = [.. crystals] };

        var popup = OpenEnd(false, tournament, new TournamentEntryTicket { CurrentRound = round });

        Assert.True(Loop.Logged(LogLevel.Info, "Play tournament defeat sound"));
        Assert.Equal(message, popup.Message);
        Assert.Equal(type is null ? null : new TournamentPrize(type.Value, amount), popup.ShownPrize);
        // Crystal amounts do not depend on the display culture, so their text can be compared
        // exactly, unlike cash.
        if (type == CurrencyType.SaltCrystals)
        {
            Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.RewardText);
            Assert.Equal(popup._rewardLabelColorSalt, popup._rewardAmountLabel!.Color);
        }
    }

    [Fact]
    public void The_round_suffix_is_drawn_smaller_than_the_sentence()
    {
        var popup = OpenEnd(false, new Tournament { Rounds = 5 }, new TournamentEntryTicket { CurrentRound = 3 });
        var label = popup._messageLabel!;
        label.ForceLayout();
        // Visible glyphs leave out the spaces and the size tags, which is why the expected text
        // runs together.
        var glyphs = label.Glyphs.Where(g => g.IsVisible).ToList();
        var text = new string(glyphs.Select(g => g.Character).ToArray());

        Assert.Equal("YOUMADEITTOTHE3rdROUND.", text);
        var suffix = text.IndexOf("rd", StringComparison.Ordinal);
        Assert.Equal(glyphs[0].Size * 0.65f, glyphs[suffix].Size, 0.01f);
        // Two glyphs after the start of "rd" stands the R of ROUND, which must be back at full
        // size once the tag has closed.
        Assert.Equal(glyphs[0].Size, glyphs[suffix + 2].Size);
    }

    [Fact]
    public void Continue_returns_to_the_battle_lobby_and_closes_the_popup()
    {
        var popup = OpenEnd(false, null, null);
        // Opening the popup may already have played sounds, so those are counted and skipped to
        // compare just the ones from the click.
        var soundsBefore = Loop.OneShots.Count();

        _popups.Main(() => popup.ContinueButton!.SimulateClick());

        Assert.Equal(DialogState.Closing, popup.State);
        Assert.Equal(["uiClick", "uiCrystal"], Loop.OneShots.Skip(soundsBefore));
        // The lobby becomes the active scene in the frame after the click, while the state read
        // before it already shows the popup closing.
        Loop.Frame();
        Assert.Equal(SceneSwitcher.battleLobby, Loop.Engine.Scenes.ActiveScene?.Name);
        Loop.Seconds(0.4);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_end_card_fades_and_slides_in_together()
    {
        // Opened directly and not through OpenEnd, whose wait would run past the animation this
        // test looks at.
        var popup = _popups.Main(() => MatchDialogs.OpenEndPopup(_popups.Manager, true, null, null))!;
        var slide = popup._slideInTween!._target!;
        Loop.Seconds(0.15);
        Assert.InRange(popup._canvasGroup!.Alpha, 0.3f, 0.8f);
        // The card starts below its place with a negative anchor and rests at 0. Checking both
        // values at one moment shows that the fade and the slide overlap.
        Assert.InRange(slide.AnchorMin.Y, -0.9f, -0.01f);

        Loop.Seconds(0.3);
        Assert.Equal(1f, popup._canvasGroup.Alpha);
        Assert.Equal(0f, slide.AnchorMin.Y);
        Assert.Equal(DialogState.Open, popup.State);
    }
}
