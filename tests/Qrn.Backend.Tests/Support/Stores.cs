/*
 * Turns a store name from Names into a newly opened harness, in memory or over a started server,
 * and throws for any other name.
 */
namespace Qrn.Backend.Tests.Support;

public static class Stores
{
    public const string InMemory = "in-memory";

    public const string Server = "server";

    public static IReadOnlyList<string> Names { get; } = [InMemory, Server];

    public static async Task<IStoreHarness> OpenAsync(string store) => store switch
    {
        InMemory => new InMemoryHarness(),
        Server => await ServerHarness.StartAsync(),
        _ => throw new ArgumentOutOfRangeException(nameof(store)),
    };
}
