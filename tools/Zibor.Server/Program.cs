/*
 * Builds the web server from the command-line arguments, then blocks until shutdown.
 */
using Zibor.Server;

var app = GameServer.Build(args);
app.Run();
