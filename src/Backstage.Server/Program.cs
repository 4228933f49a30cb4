using Backstage.Server;

// The ranking server. With no arguments (or "serve") it serves the tree; "notice ..." changes the
// notices the game's title shows, straight in the store the server uses.
if (args.Length > 0 && args[0] == "notice")
{
    try { return await NoticeCommand.Run(args[1..]); }
    catch (ServerSettingsException e) { return Refuse(e); }
}
if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine(NoticeCommand.Usage);
    return 0;
}
var serveArgs = args.Length > 0 && args[0] == "serve" ? args[1..] : args;
WebApplication app;
try { app = ServerApp.Build(serveArgs); }
catch (ServerSettingsException e) { return Refuse(e); }
await app.RunAsync();
return 0;

static int Refuse(ServerSettingsException e)
{
    Console.Error.WriteLine("Backstage.Server: " + e.Message);
    return 2;
}
