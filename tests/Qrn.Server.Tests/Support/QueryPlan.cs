using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Hosting;
using Qrn.Server.Storage;

namespace Qrn.Server.Tests.Support;

/// <summary>How SQLite runs a statement on the server's file: shows whether it reads an index or every row.</summary>
public static class QueryPlan
{
    public static string Of(LocalServer server, string sql, params (string Name, object? Value)[] parameters) =>
        server.Services.GetRequiredService<Database>().Read(c =>
        {
            using var command = Database.Command(c, null, "EXPLAIN QUERY PLAN " + sql, parameters);
            using var reader = command.ExecuteReader();
            var lines = new List<string>();
            while (reader.Read()) lines.Add(reader.GetString(3));
            return string.Join("\n", lines);
        });

    /// <summary>The plan reads through this index and scans no table or other index whole.</summary>
    public static void AssertReadsThrough(LocalServer server, string sql, string index, params (string Name, object? Value)[] parameters)
    {
        var plan = Of(server, sql, parameters);
        Assert.Contains("USING INDEX " + index, plan);
        Assert.DoesNotContain("SCAN documents", plan.Replace("SCAN documents USING INDEX " + index, "", StringComparison.Ordinal));
    }
}
