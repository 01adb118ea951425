using Qrn.Shared.Records;

namespace Qrn.Shared.Tests.Records;

public class DocumentConverterTests
{
    [Theory]
    [InlineData("player1id")]
    [InlineData("PLAYER1ID")]
    [InlineData("Player1Id")]
    public void Keys_match_properties_ignoring_case(string key)
    {
        // The indexer sets the key in the casing under test, and NoSuchKey shows that an entry
        // without a matching property is ignored rather than rejected.
        var match = new Snapshot("m1", new Dictionary<string, object?> { [key] = "u1", ["NoSuchKey"] = 1.5 })
            .ToDocumentData<MatchData>();

        Assert.Equal("u1", match.Player1Id);
    }

    /// <summary>
    /// Each row gives a property name, the stored value and the expected typed result. A stored
    /// null resets a number to zero but leaves text null. An enumeration accepts its number, its
    /// exact member name or its number as text, so 3L, "WorldPay" and "3" agree; 99L and -1L show
    /// that undefined numbers are kept rather than refused.
    /// </summary>
    public static TheoryData<string, object?, object?> TransactionValues => new()
    {
        { "Name", "Add Funds", "Add Funds" },
        { "Name", null, null },
        { "Salt", 5L, 5L },
        { "Salt", null, 0L },
        { "Dollars", 5L, 5.0 },
        { "Dollars", 2.5, 2.5 },
        { "Dollars", null, 0.0 },
        { "EvidenceType", 3L, EvidenceType.WorldPay },
        { "EvidenceType", "WorldPay", EvidenceType.WorldPay },
        { "EvidenceType", "3", EvidenceType.WorldPay },
        { "EvidenceType", 99L, (EvidenceType)99 },
        { "EvidenceType", -1L, (EvidenceType)(-1) },
    };

    [Theory]
    [MemberData(nameof(TransactionValues))]
    public void Values_of_the_property_kind_are_assigned_and_whole_numbers_widen_into_reals(
        string key, object? stored, object? expected)
    {
        var record = new Snapshot("t1", new Dictionary<string, object?> { [key] = stored })
            .ToDocumentData<UserTransaction>();

        // The property is looked up by the same key, and this lookup is case-sensitive, so rows
        // must spell the property name exactly.
        Assert.Equal(expected, typeof(UserTransaction).GetProperty(key)!.GetValue(record));
    }

    /// <summary>
    /// Each row pairs a reason with a reader for one record type, so a single theory covers many
    /// types. Some rows mark limits of the accepted conversions: 5L may become 5.0, but 5.0 never
    /// becomes an integer, and list elements aren't converted between the two either. Enumerations
    /// refuse wrong casing, blanks, name lists and 3,000,000,000, which exceeds the 32-bit maximum
    /// of 2,147,483,647, although the undefined 99 is allowed.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, object?>, DocumentData>, string, object?> Mismatches => new()
    {
        { "real into integer", Snapshot.Reader<UserPrivateData>(), "Salt", 5.0 },
        { "text into integer", Snapshot.Reader<UserTransaction>(), "Salt", "5" },
        { "flag into integer", Snapshot.Reader<UserTransaction>(), "Salt", true },
        { "timestamp into integer", Snapshot.Reader<UserTransaction>(), "CreatedAt", new DocumentTimestamp(1_700_000_000_000) },
        { "text into real", Snapshot.Reader<UserTransaction>(), "Dollars", "5" },
        { "integer into text", Snapshot.Reader<UserTransaction>(), "Name", 5L },
        { "integer into flag", Snapshot.Reader<MatchData>(), "Player1ViewedOutcome", 1L },
        { "real into optional integer", Snapshot.Reader<DynastyMemberData>(), "InvitedDate", 5.0 },
        { "integer into the old text map id", Snapshot.Reader<TournamentData>(), "mapId", 1L },
        { "member name in lower case", Snapshot.Reader<UserTransaction>(), "EvidenceType", "worldpay" },
        { "null enumeration", Snapshot.Reader<UserTransaction>(), "EvidenceType", null },
        { "number with blanks", Snapshot.Reader<UserTransaction>(), "EvidenceType", " 3" },
        { "list of member names", Snapshot.Reader<UserTransaction>(), "EvidenceType", "Match, Tournament" },
        { "number beyond 32 bits", Snapshot.Reader<UserTransaction>(), "EvidenceType", 3_000_000_000L },
        { "flag into enumeration", Snapshot.Reader<UserPrivateData>(), "AccountType", true },
        { "text where a list belongs", Snapshot.Reader<MatchData>(), "Commands", "mc:1001:-3,2" },
        { "integer element in a text list", Snapshot.Reader<MatchData>(), "Commands", List(1L) },
        { "real elements are not widened", Snapshot.Reader<Tournament>(), "SaltPrizes", List(1.0, 2.0) },
        { "null element in an integer list", Snapshot.Reader<Tournament>(), "SaltPrizes", List(1L, null) },
        { "map element in an integer list", Snapshot.Reader<DynastyData>(), "TierCounts", List(Map(("Count", 1L))) },
        { "map element in a text list", Snapshot.Reader<DynastyMemberData>(), "Lineage", List(Map()) },
        { "text element in a record list", Snapshot.Reader<TournamentEntryTicket>(), "History", List("m1") },
        { "mismatch inside a nested record", Snapshot.Reader<TournamentEntryTicket>(), "History", List(Map(("MatchId", 5L))) },
        { "map where a list belongs", Snapshot.Reader<DynastyData>(), "TierCounts", Map(("0", 1L)) },
        { "real value in an integer map", Snapshot.Reader<UserPrivateData>(), "DeviceTokens", Map(("token", 1.0)) },
        { "list where a map belongs", Snapshot.Reader<UserPrivateData>(), "DeviceTokens", List(1L) },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_mismatch_fails_the_whole_record(
        string because, Func<Dictionary<string, object?>, DocumentData> read, string key, object? stored)
    {
        // The bad value sits between two other entries to show that one mismatch rejects the
        // record as a whole instead of yielding a partly filled one.
        var data = new Dictionary<string, object?> { ["UserId"] = "u1", [key] = stored, ["Notes"] = "after" };

        var error = Assert.Throws<DocumentConversionException>(() => read(data));

        // The reason appears in the output only when this assertion fails, and then tells which
        // row it was.
        Assert.False(string.IsNullOrEmpty(error.Message), because);
    }

    [Fact]
    public void Errors_never_quote_stored_content()
    {
        // Here the sensitive text is a map key and the value 1.5 causes the failure; below, the
        // sensitive text is itself the mismatched value. Messages must leave out both, since
        // errors tend to end up in logs.
        var tokens = Map(("secret-device-token", 1.5));

        var tokenError = Assert.Throws<DocumentConversionException>(
            () => Snapshot.Reader<UserPrivateData>()(new() { ["DeviceTokens"] = tokens }));
        var textError = Assert.Throws<DocumentConversionException>(
            () => Snapshot.Reader<UserPrivateData>()(new() { ["Salt"] = "secret-text" }));

        Assert.DoesNotContain("secret", tokenError.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", textError.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void History_maps_become_nested_records_in_order()
    {
        // The second history map uses a lower-case key, an unknown key and leaves out Player2Id,
        // so the rules for top-level keys are shown to hold inside nested records too.
        var ticket = new Snapshot("k1", new Dictionary<string, object?>
        {
            ["History"] = List(
                Map(("Player1Id", "a"), ("Player1TicketId", "ka"), ("Player2Id", "b"), ("Player2TicketId", "kb"), ("MatchId", "m1")),
                Map(("player1id", "a"), ("MatchId", "m2"), ("Unknown", 1L))),
            ["MatchIds"] = List("m1", "m2"),
            ["Status"] = 2L,
        }).ToDocumentData<TournamentEntryTicket>();

        Assert.Collection(
            ticket.History!,
            first => Assert.Equal(("a", "ka", "b", "kb", "m1"), (first.Player1Id, first.Player1TicketId, first.Player2Id, first.Player2TicketId, first.MatchId)),
            second => Assert.Equal(("a", null, "m2"), (second.Player1Id, second.Player2Id, second.MatchId)));
        Assert.Equal(["m1", "m2"], ticket.MatchIds!);
        Assert.Equal(TournamentEntryStatus.LostTournament, ticket.Status);
    }

    [Fact]
    public void An_absent_list_keeps_the_constructors_empty_list_and_a_stored_null_clears_it()
    {
        // A missing key leaves the property untouched, so the constructor's empty list survives,
        // while a stored null is assigned. Code that reads these lists must therefore be ready for
        // null.
        var absent = new Snapshot("k1", new Dictionary<string, object?>()).ToDocumentData<TournamentEntryTicket>();
        var stored = new Snapshot("k2", new Dictionary<string, object?> { ["MatchIds"] = null, ["History"] = null })
            .ToDocumentData<TournamentEntryTicket>();

        Assert.NotNull(absent.MatchIds);
        Assert.Empty(absent.MatchIds);
        Assert.NotNull(absent.History);
        Assert.Null(stored.MatchIds);
        Assert.Null(stored.History);
    }

    /// <summary>
    /// The rows cover a missing key, a stored null and a stored number. The first two both give
    /// null, unlike a plain integer property, where a stored null becomes 0.
    /// </summary>
    [Theory]
    [InlineData(false, null, null)]
    [InlineData(true, null, null)]
    [InlineData(true, 1_700_000_000_000L, 1_700_000_000_000L)]
    public void An_optional_date_stays_absent_unless_stored(bool hasKey, object? stored, long? expected)
    {
        var data = new Dictionary<string, object?> { ["Lineage"] = List("leader", "parent") };
        if (hasKey)
        {
            data["InvitedDate"] = stored;
        }

        var member = new Snapshot("u1", data).ToDocumentData<DynastyMemberData>();

        Assert.Equal(expected, member.InvitedDate);
        Assert.Equal(["leader", "parent"], member.Lineage!);
    }

    [Fact]
    public void Device_tokens_are_copied_into_a_new_map()
    {
        var record = new Snapshot("u1", new Dictionary<string, object?>
        {
            ["DeviceTokens"] = Map(("t1", 1L), ("t2", 1_700_000_000_000L)),
            ["AccountType"] = 6L,
            ["CompletedFTUESegments"] = 1L,
        }).ToDocumentData<UserPrivateData>();

        // The untyped values 1L and 1,700,000,000,000L arrive as entries of a map with long
        // values, so the stored dictionary itself can't have been assigned to the property.
        Assert.Equal(new Dictionary<string, long> { ["t1"] = 1, ["t2"] = 1_700_000_000_000 }, record.DeviceTokens);
        // A stored number may combine flags: 6 reads back as the two account types together.
        Assert.Equal(UserAccountType.Vetted | UserAccountType.Influencer, record.AccountType);
        Assert.Equal(FTUESegment.MainScreenImmediateJoin, record.CompletedFTUESegments);
    }

    [Fact]
    public void Lists_of_the_older_tournament_view_become_arrays()
    {
        var view = new Snapshot("t1", new Dictionary<string, object?>
        {
            ["filled"] = true,
            ["mapId"] = "2",
            ["players"] = List("a", "b", "c", "d"),
            ["matchesRound1"] = List("m1", "m2"),
            ["matchesRound2"] = List(),
        }).ToDocumentData<TournamentData>();

        Assert.True(view.filled);
        Assert.Equal("2", view.mapId);
        Assert.Equal(["a", "b", "c", "d"], view.players!);
        Assert.Equal(["m1", "m2"], view.matchesRound1!);
        // A stored empty list gives an empty collection, whereas playerNames, which has no stored
        // key, stays null because nothing fills it in beforehand.
        Assert.Empty(view.matchesRound2!);
        Assert.Null(view.playerNames);
    }

    [Fact]
    public void A_stored_match_with_bookkeeping_keys_reads_whole()
    {
        // This is a full document rather than a single value, so it also shows that zero, false
        // and empty text are kept as stored. CreatedAt and Player1TicketId are not asserted; they
        // are here to prove that their presence doesn't stop the conversion.
        var match = new Snapshot("m1", new Dictionary<string, object?>
        {
            ["Commands"] = List("sp:Scout:1,1", "et:"),
            ["CurrentTurnNumber"] = 1L,
            ["LastMoveAt"] = 1_700_000_000_000L,
            ["MapId"] = 2L,
            ["Player1Faction"] = 1L,
            ["Player1General"] = 6L,
            ["Player1Id"] = "a",
            ["Player1ViewedOutcome"] = false,
            ["Player2Faction"] = 0L,
            ["Player2General"] = 8L,
            ["Player2Id"] = "",
            ["Player2ViewedOutcome"] = true,
            ["TournamentId"] = "t1",
            ["TournamentRound"] = 3L,
            ["WinningPlayerId"] = "",
            ["CreatedAt"] = 1_600_000_000_000L,
            ["Player1TicketId"] = "k1",
        }).ToDocumentData<MatchData>();

        Assert.Equal("m1", match.GetId());
        Assert.Equal(["sp:Scout:1,1", "et:"], match.Commands!);
        Assert.Equal((1L, 1_700_000_000_000L, 2L, 1L, 6L), (match.CurrentTurnNumber, match.LastMoveAt, match.MapId, match.Player1Faction, match.Player1General));
        Assert.Equal(("a", false, 0L, 8L, "", true), (match.Player1Id, match.Player1ViewedOutcome, match.Player2Faction, match.Player2General, match.Player2Id, match.Player2ViewedOutcome));
        Assert.Equal(("t1", 3L, ""), (match.TournamentId, match.TournamentRound, match.WinningPlayerId));
    }

    [Fact]
    public void Lists_inside_lists_append_their_elements_by_the_same_rules()
    {
        // Starting with 7 in the target proves that the helper appends: adding 1 and 2 gives 7, 1,
        // 2 and doesn't replace the content.
        var counts = new List<long> { 7 };
        var items = new List<TournamentHistoryItem>();

        DocumentConverter.ConvertListToObjectHelper(List(1L, 2L), counts);
        DocumentConverter.ConvertListToObjectHelper(List(Map(("MatchId", "m1"))), items);

        Assert.Equal([7L, 1L, 2L], counts);
        Assert.Equal("m1", Assert.Single(items).MatchId);
        // Element rules match those for list properties, so the real number 1.0 is refused for a
        // list of integers.
        Assert.Throws<DocumentConversionException>(() => DocumentConverter.ConvertListToObjectHelper(List(1.0), counts));
    }

    [Fact]
    public void The_id_comes_from_the_snapshot_never_from_the_content()
    {
        // Both id-like keys hold a wrong value, so a converter that took the id from the content
        // would be caught whichever of the two it used.
        var record = new Snapshot("real-id", new Dictionary<string, object?> { ["_id"] = "fake", ["id"] = "fake", ["Username"] = "Ann" })
            .ToDocumentData<UserPublicData>();

        Assert.Equal("real-id", record.GetId());
        Assert.Equal("Ann", record.Username);
    }

    [Fact]
    public void Only_a_map_can_be_converted()
    {
        // A snapshot with null content, a bare text and a list each fail with the same exception
        // type, so callers need to handle only one.
        Assert.Throws<DocumentConversionException>(() => new Snapshot("gone", null).ToDocumentData<MatchData>());
        Assert.Throws<DocumentConversionException>(() => DocumentConverter.ConvertToObject<MatchData>("Player1Id"));
        Assert.Throws<DocumentConversionException>(() => DocumentConverter.ConvertToObject<MatchData>(List("a")));
    }

    [Fact]
    public void The_reverse_mapping_reads_back_into_an_equal_record()
    {
        var ticket = new TournamentEntryTicket
        {
            CreatedAt = 5,
            CurrentRound = 2,
            MatchIds = ["m1", "m2"],
            Status = TournamentEntryStatus.HaveActiveMatch,
            TournamentId = "t1",
            UserId = "u1",
            History = [new TournamentHistoryItem { Player1Id = "u1", MatchId = "m1" }],
            HasViewedOutcome = true,
        };
        // The id is set only to show that it gets lost: the map has no key for it, so the copy's
        // GetId returns null and a caller must carry the id separately.
        ticket.SetId("k1");

        var map = ticket.ToDictionary();
        var copy = DocumentConverter.ConvertToObject<TournamentEntryTicket>(map);

        // The comparison covers order as well as names, so adding, removing or moving a mapped
        // property changes this expectation.
        Assert.Equal(
            ["CreatedAt", "CurrentRound", "MatchIds", "Status", "TournamentId", "UserId", "History", "HasViewedOutcome"],
            map.Keys);
        // The text list is shared, not copied, so a change made through the map also changes the
        // ticket. History differs: its records are rebuilt as a new list of dictionaries.
        Assert.Same(ticket.MatchIds, map["MatchIds"]);
        var history = Assert.IsType<List<object?>>(map["History"]);
        Assert.Equal("m1", Assert.IsType<Dictionary<string, object?>>(Assert.Single(history))["MatchId"]);
        Assert.Equal(
            (5L, 2L, TournamentEntryStatus.HaveActiveMatch, "t1", "u1", true),
            (copy.CreatedAt, copy.CurrentRound, copy.Status, copy.TournamentId, copy.UserId, copy.HasViewedOutcome));
        Assert.Equal(ticket.MatchIds, copy.MatchIds!);
        Assert.Equal(("u1", "m1"), (copy.History![0].Player1Id, copy.History[0].MatchId));
        Assert.Null(copy.GetId());
    }

    /// <summary>
    /// The rows test the epoch itself, a value whose last 123 milliseconds must survive, and a
    /// negative one: -1,000 is one second before the epoch, 23:59:59 on the last day of 1969.
    /// </summary>
    [Theory]
    [InlineData(0L, "1970-01-01T00:00:00.000Z")]
    [InlineData(1_700_000_000_123L, "2023-11-14T22:13:20.123Z")]
    [InlineData(-1_000L, "1969-12-31T23:59:59.000Z")]
    public void Unix_milliseconds_become_utc_dates(long milliseconds, string expected)
    {
        var date = DocumentConverter.ToUtcDate(milliseconds);

        Assert.Equal(DateTimeKind.Utc, date.Kind);
        // The invariant culture keeps the colons fixed, since a format's time separator otherwise
        // follows the current culture.
        Assert.Equal(expected, date.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Now_is_read_from_the_clock_in_unix_milliseconds()
    {
        // The clock is fixed at a value ending in 123 milliseconds, so rounding to whole seconds
        // would show.
        var clock = new FixedClock(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123));

        Assert.Equal(1_700_000_000_123L, DocumentConverter.GetUtcNowMs(clock));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// Passing a lone null would bind to the array itself and fail on the spread; null elements
    /// work only beside others, as in List(1L, null).
    /// </summary>
    private static List<object?> List(params object?[] items) => [.. items];

    /// <summary>
    /// A repeated key throws here, but keys that differ only in case count as distinct.
    /// </summary>
    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] entries)
        => entries.ToDictionary(e => e.Key, e => e.Value);
}
