using Qrn.Server.Hosting;

var options = ServerConfiguration.FromArgs(args);
await using var server = await LocalServer.StartAsync(options);
Console.WriteLine($"QRN local server listening on {server.Address}");
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
await server.StopAsync();
