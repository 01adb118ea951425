/*
 * Fixes the exact JSON text exchanged with the services. The first tests compare serialized
 * request bodies character by character, so member order, number format and escaping are all part
 * of the contract. The later ones read replies, where matching is looser: casing and extra members
 * don't matter, but a reply that isn't a fitting object must raise a JsonException.
 */
using System.Text.Json;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Records;

public class ServiceJsonTests
{
    /// <summary>
    /// Each row pairs a body with its exact text. Unset members are written as null, not left out.
    /// Amounts have at least one decimal and no trailing zeros beyond it, so 25 gives 25.0, 25.50
    /// gives 25.5 and 0 gives 0.0. The turn number 4,000,000,000 doesn't fit in 32 signed bits and
    /// must still come out whole.
    /// </summary>
    public static TheoryData<object, string> Bodies => new()
    {
        {
            new MakeChoiceBody { ActionSerialized = "mc:1001:-3,2", MatchId = "m1" },
            """{"ActionSerialized":"mc:1001:-3,2","MatchId":"m1","TournamentId":null}"""
        },
        {
            new MakeChoiceBody { ActionSerialized = "et:", MatchId = "m1", TournamentId = "t1" },
            """{"ActionSerialized":"et:","MatchId":"m1","TournamentId":"t1"}"""
        },
        {
            new ViewOutcomeBody { MatchId = "m1", TournamentId = "t1", EntryTicketId = "k1" },
            """{"MatchId":"m1","TournamentId":"t1","EntryTicketId":"k1"}"""
        },
        {
            new ViewOutcomeBody(),
            """{"MatchId":null,"TournamentId":null,"EntryTicketId":null}"""
        },
        {
            new CreatePrivateTournamentBody { PoolSize = 16, Speed = TournamentSpeed.Fast, SaltCrystalFee = 50 },
            """{"PoolSize":16,"Speed":1,"SaltCrystalFee":50}"""
        },
        {
            new StartNextTournamentRoundBody
            {
                // Enumerations are expected as their numbers, here 1 for Versai and 8 for Octo, so
                // renumbering a member would change what is sent.
                EntryTicketId = "k1",
                Faction = FactionType.Versai,
                General = EntityType.Octo,
                MapId = 2,
                PlayerUsername = "Ann",
                TournamentId = "t1",
                TournamentRound = 3,
            },
            """{"EntryTicketId":"k1","Faction":1,"General":8,"MapId":2,"PlayerUsername":"Ann","TournamentId":"t1","TournamentRound":3}"""
        },
        {
            new PaymentBody("VISA Ending in 1234", 25m),
            """{"paymentMethodId":"VISA Ending in 1234","amount":25.0}"""
        },
        {
            new PaymentBody("Updated Payment Method", -10m),
            """{"paymentMethodId":"Updated Payment Method","amount":-10.0}"""
        },
        { new PaymentBody("p", 25.5m), """{"paymentMethodId":"p","amount":25.5}""" },
        { new PaymentBody("p", 25.50m), """{"paymentMethodId":"p","amount":25.5}""" },
        { new PaymentBody("p", 0.01m), """{"paymentMethodId":"p","amount":0.01}""" },
        { new PaymentBody("p", 1234567.891m), """{"paymentMethodId":"p","amount":1234567.891}""" },
        { new PaymentBody(null, 0m), """{"paymentMethodId":null,"amount":0.0}""" },
        {
            new JoinSkirmishBody { Faction = 1, General = 6, MapId = 0, Username = "Ann" },
            """{"Faction":1,"General":6,"MapId":0,"Username":"Ann"}"""
        },
        {
            new ForfeitBody { MatchId = "m1", TournamentId = "", TurnNumber = 4_000_000_000, Verifier = "v" },
            """{"MatchId":"m1","TournamentId":"","TurnNumber":4000000000,"Verifier":"v"}"""
        },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Bodies_are_compact_in_declaration_order_with_enumerations_as_numbers(object body, string expected)
    {
        // German formatting uses a decimal comma, so any number written with the current culture
        // would appear as 25,0 and break the comparison. Disposing the scope restores the old
        // culture for later tests.
        using var commaDecimals = new CultureScope("de-DE");

        Assert.Equal(expected, ServiceJson.Serialize(body));
    }

    [Fact]
    public void Texts_are_escaped_only_where_json_requires_it()
    {
        var body = new MakeChoiceBody { ActionSerialized = "Zoë \"<b>\" & \\", MatchId = "line\nbreak", TournamentId = "+'" };

        Assert.Equal(
            """{"ActionSerialized":"Zoë \"<b>\" & \\","MatchId":"line\nbreak","TournamentId":"+'"}""",
            ServiceJson.Serialize(body));
    }

    /// <summary>
    /// The rows vary casing, add a nested unknown member, and leave members out. A missing member
    /// and an explicit null give the same result, so a caller can't tell them apart.
    /// </summary>
    [Theory]
    [InlineData("""{"tournamentId":"t1","entryTicketId":"k1"}""", "t1", "k1")]
    [InlineData("""{"TOURNAMENTID":"t1","EntryTicketId":"k1","Extra":{"a":[1,2]}}""", "t1", "k1")]
    [InlineData("""{"EntryTicketId":"k1"}""", null, "k1")]
    [InlineData("""{"TournamentId":null,"EntryTicketId":"k1"}""", null, "k1")]
    [InlineData("{}", null, null)]
    public void Join_replies_match_members_ignoring_case_and_skip_unknown_ones(string reply, string? tournamentId, string? ticketId)
    {
        var response = ServiceJson.Deserialize<JoinPrivateTournamentResponse>(reply);

        Assert.Equal((tournamentId, ticketId), (response.TournamentId, response.EntryTicketId));
    }

    [Fact]
    public void A_create_reply_reads_all_three_members()
    {
        // The camel-case names must reach the Pascal-case properties, and the additional poolSize
        // must not disturb them.
        var response = ServiceJson.Deserialize<CreatePrivateTournamentResponse>(
            """{"tournamentId":"t1","tournamentInviteCode":"ab12cd34","entryTicketId":"k1","poolSize":8}""");

        Assert.Equal(("t1", "ab12cd34", "k1"), (response.TournamentId, response.TournamentInviteCode, response.EntryTicketId));
    }

    /// <summary>
    /// The rows cover empty text, bare text, null, an array, a member of the wrong type and a
    /// truncated object. The null row matters because System.Text.Json by itself accepts that
    /// literal for a class and returns null, which callers would then dereference.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("t1")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"TournamentId":5}""")]
    [InlineData("""{"TournamentId":"t1",""")]
    public void A_reply_that_is_no_such_object_fails(string reply)
    {
        // ThrowsAny also accepts derived types, which is needed because System.Text.Json reports
        // malformed text with a subclass of JsonException.
        Assert.ThrowsAny<JsonException>(() => ServiceJson.Deserialize<JoinPrivateTournamentResponse>(reply));
    }
}
