/*
 * Drives a TournamentEntryFlow against the rig's test player, scripted service and recording
 * screens, with no real window or server. Begin is judged by the step it returns and the text the
 * screens recorded; the rest of the flow is then played by calling a kept callback or by
 * completing the service's pending answer. Waits are checked by stepping the rig's loop a few
 * frames or a fraction of a second at a time. xUnit builds a new instance for each test case, so
 * the rig, the flow and the retry count start fresh.
 */
using Qrn.Client.Tournaments.Entry;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Tournaments;

public sealed class TournamentEntryTests
{
    private readonly TournamentRig _rig = new();
    private readonly TournamentEntryFlow _flow;
    private int _retries;

    public TournamentEntryTests() => _flow = new TournamentEntryFlow(_rig.Services, _rig.Screens);

    private static Tournament Pool(long crystalFee, long saltFee = 0)
    {
        var tournament = new Tournament { SaltCrystalFee = crystalFee, SaltFee = saltFee, Rounds = 2 };
        tournament.SetId("pool");
        return tournament;
    }

    // Signed in, crystals held (null: no record yet), fee, and what the join press shows.
    [Theory]
    [InlineData(false, 100L, 5L, EntryStep.CreateAccountPrompt, "account Create an account to participate in Tournaments")]
    [InlineData(true, 4L, 5L, EntryStep.NotEnoughBalance, "not enough 5")]
    [InlineData(true, null, 5L, EntryStep.NotEnoughBalance, "not enough 5")]
    [InlineData(true, 1L, 1L, EntryStep.Confirmation, "confirm pool")]
    [InlineData(true, 20L, 5L, EntryStep.Confirmation, "confirm pool")]
    public void The_checks_run_in_order_account_then_balance_then_confirmation(bool signedIn, long? crystals, long fee, EntryStep step, string shown)
    {
        _rig.Player.IsLoggedIn = signedIn;
        // A null leaves PrivateData unset: a signed-in player whose record has not arrived is
        // treated as too poor, not as an error.
        if (crystals is { } c)
            _rig.Player.WithCrystals(c);

        Assert.Equal(step, _flow.Begin(Pool(fee), () => _retries++));
        Assert.Equal(shown, Assert.Single(_rig.Screens.Shown));
        // Even the confirmed cases reach no service, because Begin only opens the confirmation;
        // the join itself is JoinOpenPoolAsync.
        Assert.Empty(_rig.Service.Calls);
    }

    [Fact]
    public void A_salt_entry_checks_the_salt_balance_and_says_so()
    {
        // Crystals far above the fee must not cover a salt fee: 50 salt against 100 fails although
        // 1000 crystals are held.
        _rig.Player.PrivateData = new UserPrivateData { Salt = 50, SaltCrystals = 1000 };
        Assert.Equal(EntryStep.NotEnoughBalance, _flow.Begin(Pool(0, saltFee: 100), () => { }));
        // The recorder writes the title before the bar, so nothing in front of the bar means an
        // empty title.
        Assert.Equal("message |This requires 100 Salt!", Assert.Single(_rig.Screens.Shown));
        Assert.Equal("Enter with 100 Salt?", TournamentAffordability.ConfirmationTitle(Pool(0, saltFee: 100)));
    }

    [Theory]
    [InlineData(1L, "Enter with 1 Salt Crystal?")]
    [InlineData(2L, "Enter with 2 Salt Crystals?")]
    [InlineData(50L, "Enter with 50 Salt Crystals?")]
    public void The_confirmation_title_counts_the_crystals(long fee, string title) =>
        Assert.Equal(title, TournamentAffordability.ConfirmationTitle(Pool(fee)));

    [Fact]
    public void Making_an_account_retries_once_the_new_accounts_record_has_arrived()
    {
        _rig.Player.IsLoggedIn = false;
        _flow.Begin(Pool(5), () => _retries++);

        // A prompt closed without an account must not retry, however many frames pass afterwards.
        _rig.Screens.AccountResult!(false);
        _rig.Loop.Frames(5);
        Assert.Equal(0, _retries);

        _rig.Player.IsLoggedIn = true;
        _rig.Player.UserId = "new";
        _rig.Player.WithCrystals(20);
        // WithCrystals has just stamped the record with "new"; putting "old" back recreates the
        // moment when the account has changed but the loaded record is still the previous one's.
        _rig.Player.PrivateData!.SetId("old");
        _rig.Loop.Start(() => _rig.Screens.AccountResult!(true));
        _rig.Loop.Frames(5);
        Assert.Equal(0, _retries);

        // The matching id ends the wait, and a count of exactly 1 shows that the retry ran once.
        _rig.Player.PrivateData.SetId("new");
        _rig.Loop.Frames(2);
        Assert.Equal(1, _retries);
    }

    [Fact]
    public void A_confirmed_join_waits_at_least_a_second_then_opens_the_bracket_in_the_lobby()
    {
        _rig.Player.WithCrystals(20);
        _flow.Begin(Pool(5), () => { });
        var join = _rig.Loop.Start(() => _flow.JoinOpenPoolAsync("pool"));
        _rig.Loop.Seconds(0.2);
        _rig.Service.OpenPool.SetResult(("ticket-1", null));
        // The answer came at 0.2 s, yet at 0.9 s the join is still pending, so the loading popup's
        // minimum time holds it and not the service.
        _rig.Loop.Seconds(0.7);
        Assert.False(join.IsCompleted);
        Assert.Equal(["confirm pool", "confirm closed", "loading Joining Tournament..."], _rig.Screens.Shown);

        Assert.True(_rig.Loop.RunToEnd(join, 60));
        Assert.Equal(["loading closed", "lobby bracket pool ticket-1"], _rig.Screens.Shown.Skip(3));
        Assert.Equal(["join pool"], _rig.Service.Calls);
    }

    [Theory]
    [InlineData("The tournament is full.", "message Error|Failed to join tournament!\r\n\r\nThe tournament is full.")]
    [InlineData(null, "message Error|Failed to join tournament!")]
    public void A_refused_join_shows_the_services_reason_and_stays(string? reason, string shown)
    {
        var join = _rig.Loop.Start(() => _flow.JoinOpenPoolAsync("pool"));
        // A null ticket is what marks a refusal; the reason beside it may be null too, and then
        // the message ends after its first sentence.
        _rig.Service.OpenPool.SetResult((null, reason));
        Assert.False(_rig.Loop.RunToEnd(join, 120));
        Assert.Equal(["confirm closed", "loading Joining Tournament...", "loading closed", shown], _rig.Screens.Shown);
    }
}
