namespace Qrn.Backend.Tests.Support;

public static class Stores
{
    public const string InMemory = "in-memory";

    public static IReadOnlyList<string> Names { get; } = [InMemory];

    public static Task<IStoreHarness> OpenAsync(string store) => store switch
    {
        InMemory => Task.FromResult<IStoreHarness>(new InMemoryHarness()),
        _ => throw new ArgumentOutOfRangeException(nameof(store)),
    };
}
