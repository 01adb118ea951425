/*
 * Holds each store in Stores.Names to one contract for listening to a document and for keeping
 * value kinds. A test opens a harness for the store, writes through it and observes through
 * harness.Database, with the reader's own userprivatedata document as the subject. Snapshots land
 * in a Recorder tied to the harness's main thread. The tests wait for a snapshot that fits a
 * condition instead of sleeping, so the order of writes and waits is what makes them reliable.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Database;

public class DocumentListenerTests
{
    public static IEnumerable<object[]> AllStores => Stores.Names.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(AllStores))]
    public async Task A_listener_hears_missing_then_each_change_on_the_main_thread_and_nothing_after_it_stops(string store)
    {
        await using var harness = await Stores.OpenAsync(store);
        var path = DocumentPath.Of("userprivatedata", harness.Me);
        var seen = new Recorder<DocumentSnapshot>(harness.MainThread);
        var registration = harness.Database.ListenDocument(path, seen.Add);

        // Nothing has been written yet, so the first snapshot reports a missing document: no data,
        // but still an Id, which can only come from the path.
        var first = await seen.WaitForAsync(_ => true);
        Assert.False(first.Exists);
        Assert.Null(first.Data);
        Assert.Equal(harness.Me, first.Id);

        await harness.WriteAsync(path, new Dictionary<string, object?> { ["Salt"] = 1000L, ["Dollars"] = 0.0 });
        var created = await seen.WaitForAsync(s => s.Exists);
        Assert.Equal(1000L, created.Data!["Salt"]);

        await harness.WriteAsync(path, new Dictionary<string, object?> { ["Salt"] = 990L, ["Dollars"] = 0.0 });
        await seen.WaitForAsync(s => s.Exists && (long)s.Data!["Salt"]! == 990L);

        await harness.DeleteAsync(path);
        // The very first snapshot also had Exists false, so after: 1 skips it; without that the
        // wait would be met by old news and prove nothing about the delete.
        await seen.WaitForAsync(s => !s.Exists, after: 1);

        // Stopping on the main thread means no callback can be halfway through there, so the count
        // taken next is the final one to compare with.
        await harness.MainThread.RunAsync(registration.Dispose);
        int heard = seen.Count;
        await harness.WriteAsync(path, new Dictionary<string, object?> { ["Salt"] = 5L });

        // A second listener on the same document proves the write has been announced.
        var witness = new Recorder<DocumentSnapshot>(harness.MainThread);
        using var second = harness.Database.ListenDocument(path, witness.Add);
        await witness.WaitForAsync(s => s.Exists && (long)s.Data!["Salt"]! == 5L);
        // Lets callbacks already queued run, so that a late one for the stopped listener would be
        // counted before the comparison.
        await harness.MainThread.DrainAsync();

        Assert.Equal(heard, seen.Count);
        Assert.True(seen.AllOnMainThread);
        Assert.True(witness.AllOnMainThread);
    }

    [Theory]
    [MemberData(nameof(AllStores))]
    public async Task Numbers_keep_their_kind_from_store_to_snapshot(string store)
    {
        await using var harness = await Stores.OpenAsync(store);
        var path = DocumentPath.Of("userprivatedata", harness.Me);
        // The values are ones a careless conversion would change: 5L beside 5.0, whole reals
        // inside a list, and long.MaxValue, which a double would round up to 2^63.
        await harness.WriteAsync(path, new Dictionary<string, object?>
        {
            ["Salt"] = 5L,
            ["Dollars"] = 5.0,
            ["Half"] = 0.5,
            ["Big"] = long.MaxValue,
            ["Prizes"] = new List<object?> { 20L, 8L, 3L },
            ["Reals"] = new List<object?> { 1.0, 2.5 },
            ["DeviceTokens"] = new Dictionary<string, object?> { ["d"] = 1767225600000L },
            ["Nested"] = new Dictionary<string, object?> { ["Flag"] = true, ["Nothing"] = null, ["Name"] = "Ann" },
        });

        var snapshot = await harness.Database.GetAsync(path);

        var data = snapshot.Data!;
        Assert.IsType<long>(data["Salt"]);
        Assert.IsType<double>(data["Dollars"]);
        Assert.Equal(0.5, data["Half"]);
        Assert.Equal(long.MaxValue, data["Big"]);
        Assert.Equal(new object?[] { 20L, 8L, 3L }, Assert.IsAssignableFrom<IReadOnlyList<object?>>(data["Prizes"]));
        Assert.All(Assert.IsAssignableFrom<IReadOnlyList<object?>>(data["Reals"]), v => Assert.IsType<double>(v));
        Assert.IsType<long>(Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(data["DeviceTokens"])["d"]);
        var nested = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(data["Nested"]);
        Assert.Equal(true, nested["Flag"]);
        // A missing key and a stored null are different things, so the key's presence is checked
        // before its value.
        Assert.True(nested.ContainsKey("Nothing"));
        Assert.Null(nested["Nothing"]);
        Assert.Equal("Ann", nested["Name"]);
    }
}
