/*
 * Checks the two dialogs of private tournaments: the fork, where a player types a join code or
 * goes on to host, and the host settings, where size, speed and fee are chosen. Both are built
 * over the services and screens of a TournamentRig, whose service answers are set before a click
 * and whose lists of calls and shown screens are compared afterwards. The clicks are asynchronous
 * and run through the rig's loop, which hands back their result. The fee and prize pool rules are
 * static and are tested directly with numbers.
 */
using Qrn.Client.Tournaments.Private;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Tournaments;

public sealed class PrivateTournamentTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so recorded calls and screens
    /// start empty.
    /// </summary>
    private readonly TournamentRig _rig = new();

    [Theory]
    [InlineData("", false)]
    [InlineData("        ", false)]
    [InlineData("AB12 D34", false)]
    [InlineData("AB12CD3", false)]
    [InlineData("ab12cd34", true)]
    [InlineData("AB12-CD34", true)]
    [InlineData("ab/..%2F?#", true)]
    [InlineData("ab12\tcd34", true)]
    public void A_code_of_eight_or_more_characters_without_a_blank_enables_the_join(string code, bool valid)
    {
        Assert.Equal(valid, PrivateTournamentFork.ValidInput(code));
        var fork = new PrivateTournamentFork(_rig.Services, _rig.Screens);
        // The code is cut in half to fill both fields, so "AB12-CD34" arrives as "AB12" and
        // "-CD34". The fork must judge the joined text as ValidInput judges the whole; neither
        // half is long enough alone.
        fork.OnInputValueChanged(code[..(code.Length / 2)], code[(code.Length / 2)..]);
        Assert.Equal(valid, fork.CanJoin);
    }

    [Fact]
    public void The_two_fields_form_one_code_first_field_first_and_an_invalid_code_is_never_sent()
    {
        var fork = new PrivateTournamentFork(_rig.Services, _rig.Screens);
        fork.OnInputValueChanged("ab12", "cd34");
        Assert.Equal("ab12cd34", fork.JoinCodeInput);

        // Seven characters in total are one too few, so the click must return false before it
        // reaches the service.
        fork.OnInputValueChanged("ab1", "cd34");
        Assert.False(_rig.Loop.Run(fork.OnJoinClicked));
        Assert.Empty(_rig.Service.Calls);
    }

    [Theory]
    [InlineData(UserAccountType.Influencer, true)]
    [InlineData(UserAccountType.Influencer | UserAccountType.Vetted, false)]
    [InlineData(UserAccountType.Default, false)]
    [InlineData(null, false)]
    public void Only_an_account_of_exactly_the_influencer_type_sees_the_way_to_host(UserAccountType? type, bool shown)
    {
        // With null the rig's player is left as it was created. The case that adds Vetted shows
        // that the type is compared as a whole, not tested for the Influencer flag.
        if (type is { } t)
            _rig.Player.WithCrystals(0, t);
        Assert.Equal(shown, new PrivateTournamentFork(_rig.Services, _rig.Screens).ShowsHostGroup);
    }

    [Fact]
    public void A_join_opens_the_bracket_here_and_a_refusal_keeps_the_fork_with_the_reason()
    {
        var fork = new PrivateTournamentFork(_rig.Services, _rig.Screens);
        int closed = 0;
        fork.Closed += () => closed++;
        fork.OnInputValueChanged("ab12", "cd34");

        // The answer pairs a response with a reason, and a null response means refusal. The reason
        // is appended to the fixed text of the message, whose title, the part before the bar, is
        // empty here.
        _rig.Service.PrivateAnswer = (null, "The tournament is full.");
        Assert.False(_rig.Loop.Run(fork.OnJoinClicked));
        Assert.Equal(["loading Joining Tournament...", "loading closed", "message |Failed to join tournament. Please try again.\r\n\r\nThe tournament is full."],
            _rig.Screens.Shown);
        Assert.Equal(0, closed);

        // Only the screens are cleared between the two attempts. The service's calls keep adding
        // up, which is why the last assertion expects the same code twice.
        _rig.Screens.Shown.Clear();
        _rig.Service.PrivateAnswer = (new JoinPrivateTournamentResponse { TournamentId = "cup", EntryTicketId = "ticket" }, null);
        Assert.True(_rig.Loop.Run(fork.OnJoinClicked));
        Assert.Equal(["loading Joining Tournament...", "loading closed", "bracket cup ticket"], _rig.Screens.Shown);
        Assert.Equal(1, closed);
        Assert.Equal(["private ab12cd34", "private ab12cd34"], _rig.Service.Calls);
    }

    [Fact]
    public void Without_an_account_the_join_asks_for_one_and_sends_nothing()
    {
        // The code is valid, so the missing account alone stops the join, and it does so before
        // the loading panel appears.
        _rig.Player.IsLoggedIn = false;
        var fork = new PrivateTournamentFork(_rig.Services, _rig.Screens);
        fork.OnInputValueChanged("ab12", "cd34");
        Assert.False(_rig.Loop.Run(fork.OnJoinClicked));
        Assert.Equal(["account Create an account to participate in Tournaments"], _rig.Screens.Shown);
        Assert.Empty(_rig.Service.Calls);
    }

    [Theory]
    [InlineData(8, 160, 16)]
    [InlineData(16, 80, 16)]
    [InlineData(32, 40, 16)]
    [InlineData(64, 20, 16)]
    [InlineData(128, 10, 16)]
    [InlineData(256, 5, 16)]
    [InlineData(512, 3, 19)]
    [InlineData(1024, 2, 25)]
    [InlineData(2048, 1, 25)]
    public void The_least_fee_keeps_the_prize_pool_at_its_minimum(int players, int minimum, int poolAtMinimum)
    {
        // The least fee is the smallest whole number that brings the pool to at least 16 dollars.
        // For 512 players a fee of 2 gives 1024 / 4 / 20 = 12.8, too little, and 3 gives 1536 / 4
        // / 20 = 19.2, shown as 19.
        Assert.Equal(minimum, PrivateTournamentHostSettings.MinimumFee(players));
        Assert.Equal(poolAtMinimum, PrivateTournamentHostSettings.CalculatePrizePool(players, minimum));
    }

    /// <summary>
    /// Fractions of a dollar are dropped: 8 players at 161 pay 1288 crystals, a quarter is 322, and
    /// 322 / 20 = 16.1 becomes 16.
    /// </summary>
    [Theory]
    [InlineData(16, 100, 20)]
    [InlineData(8, 1000, 100)]
    [InlineData(8, 161, 16)]
    public void The_prize_pool_is_a_quarter_of_the_entries_at_twenty_crystals_a_dollar(int players, int fee, int pool) =>
        Assert.Equal(pool, PrivateTournamentHostSettings.CalculatePrizePool(players, fee));

    [Fact]
    public void The_host_settings_start_at_eight_standard_and_the_least_fee_and_a_smaller_pool_moves_the_fee_up()
    {
        // The sizes double from 8, so nine options have indexes 0 to 8 and the last one is 8 * 256
        // = 2048 players.
        var settings = new PrivateTournamentHostSettings(_rig.Services, _rig.Screens) { PoolOptionCount = 9 };
        settings.Start();
        Assert.Equal((8, TournamentSpeed.Normal, 160L, "160", "$16.00"), (settings.Players, settings.GameSpeed, settings.EntryAmount, settings.EntryAmountText, settings.PrizePoolText));
        Assert.Equal(["8 Players", "16 Players", "2048 Players"], new[] { 0, 1, 8 }.Select(PrivateTournamentHostSettings.PlayerOptionLabel));

        settings.OnPlayerButtonClicked(8);
        // A fee of 1 is allowed only because 2048 players were chosen first. Going back to 8
        // players then has to lift it to 160, since 8 entries at 1 crystal fall far below the
        // least pool.
        settings.OnSlideValueChanged(1);
        Assert.Equal((2048, 1L, "$25.00"), (settings.Players, settings.EntryAmount, settings.PrizePoolText));
        settings.OnPlayerButtonClicked(0);
        Assert.Equal((160L, "$16.00"), (settings.EntryAmount, settings.PrizePoolText));
        settings.OnGameModeButtonClicked(1);
        Assert.Equal(TournamentSpeed.Fast, settings.GameSpeed);
        // A value beyond the upper end is cut to 1000 rather than refused.
        settings.OnSlideValueChanged(5000);
        Assert.Equal(1000L, settings.EntryAmount);
    }

    [Fact]
    public void Creating_checks_the_crystals_first_and_a_refusal_keeps_the_dialog()
    {
        var settings = new PrivateTournamentHostSettings(_rig.Services, _rig.Screens);
        settings.Start();
        // One crystal short of the starting fee of 160. The balance is checked before the loading
        // panel and before the service, so neither shows up in the records.
        _rig.Player.WithCrystals(159, UserAccountType.Influencer);
        Assert.False(_rig.Loop.Run(settings.CreatePrivateTournament));
        Assert.Equal(["not enough 160"], _rig.Screens.Shown);
        Assert.Empty(_rig.Service.Calls);

        _rig.Screens.Shown.Clear();
        _rig.Player.WithCrystals(500, UserAccountType.Influencer);
        _rig.Service.CreateAnswer = (null, "Only influencers can host tournaments.");
        Assert.False(_rig.Loop.Run(settings.CreatePrivateTournament));
        Assert.Equal(["loading Creating Tournament...", "loading closed",
            "message Error|Failed to create private tournament\r\n\r\nPlease try again later\r\n\r\nOnly influencers can host tournaments."], _rig.Screens.Shown);
        Assert.Equal(["create 8 Normal 160"], _rig.Service.Calls);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Closing_the_share_popup_by_any_route_closes_the_host_dialog_and_only_continue_goes_to_the_lobby(bool continued, bool toLobby)
    {
        var settings = new PrivateTournamentHostSettings(_rig.Services, _rig.Screens);
        var closes = new List<bool>();
        // The event's argument tells the listener whether the host goes on to the lobby, and the
        // list also proves that it is raised exactly once.
        settings.Closed += closes.Add;
        settings.Start();
        _rig.Player.WithCrystals(500, UserAccountType.Influencer);
        _rig.Service.CreateAnswer = (new CreatePrivateTournamentResponse { TournamentId = "cup", TournamentInviteCode = "ab12cd34", EntryTicketId = "t" }, null);

        Assert.True(_rig.Loop.Run(settings.CreatePrivateTournament));
        Assert.Equal("share AB12-CD34 INVITE PLAYERS", _rig.Screens.Shown[^1]);
        // Continuing does not replace closing: the popup's closed callback follows on both routes,
        // and that is what ends the host dialog. Continue only changes where it leads.
        if (continued)
            _rig.Screens.ShareContinue!();
        _rig.Screens.ShareClosed!();

        Assert.Equal([toLobby], closes);
        Assert.Equal(toLobby, _rig.Screens.Shown[^1] == "lobby");
    }
}
