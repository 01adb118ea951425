/*
 * Starts a server of its own per test, because the word list is an option given at start. One test
 * checks through CheckNaughty how a word file is read and that it replaces the built-in words, the
 * other that a missing file stops the start.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Qrn.Server.Hosting;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Users;

public sealed class WordListTests
{
    [Fact]
    public async Task A_word_file_replaces_the_built_in_list_and_its_comments_are_ignored()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "words.txt");
        // Covers the file format: spaces around a word are trimmed, a # begins a comment even
        // after a word, and empty lines are skipped. Only "Gobbo" and "troll" remain as words.
        await File.WriteAllLinesAsync(file, ["# house list", "  Gobbo  ", "troll # after a word", "", "#naughty"]);
        await using var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0", DataFolder = Path.Combine(folder.Path, "data"), WordListFile = file,
        });
        using var http = new HttpClient { BaseAddress = server.Address };
        var signIn = await http.PostAsync("/backend/v1/auth/anonymous", new StringContent("{}"));
        var token = JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["idToken"]!.GetValue<string>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);

        // The first two names contain a listed word in other case. NaughtyKnight is offensive
        // under the built-in list, so "false" shows that list is gone, and "house" occurs only in
        // a comment. An empty line taken as a word would match every name.
        foreach (var (name, offensive) in new[]
                 {
                     ("bigGOBBOking", "true"), ("Trolled", "true"), ("NaughtyKnight", "false"), ("house", "false"),
                 })
        {
            Assert.Equal(offensive, await http.GetStringAsync("/User/CheckNaughty/" + name));
        }
    }

    [Fact]
    public async Task A_missing_word_file_fails_the_start()
    {
        // The data folder is valid here, so the missing word file is the only reason for the start
        // to fail.
        using var folder = new TempFolder();
        await Assert.ThrowsAsync<FileNotFoundException>(() => LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0", DataFolder = folder.Path, WordListFile = Path.Combine(folder.Path, "none.txt"),
        }));
    }
}
