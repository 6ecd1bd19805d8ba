using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Zibor.Server.Tests;

/// <summary>The real server on a free loopback port, with a settings file of the test's own.</summary>
internal sealed class ServerRun : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zibor-server-" + Guid.NewGuid().ToString("N"));

    private ServerRun(string settings)
    {
        Directory.CreateDirectory(_folder);
        ConfigPath = Path.Combine(_folder, "server.json");
        File.WriteAllText(ConfigPath, settings);
        _app = GameServer.Build(["--config", ConfigPath, "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
    }

    public string ConfigPath { get; }

    /// <summary>The base address the game is given: ends where the script name begins.</summary>
    public string BaseUrl { get; private set; } = "";

    public static async Task<ServerRun> StartAsync(string settings)
    {
        var run = new ServerRun(settings);
        await run._app.StartAsync();
        var addresses = run._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        run.BaseUrl = addresses.Single().TrimEnd('/') + "/";
        return run;
    }

    /// <summary>Rewrites the settings as an operator would; the server reads them at the next request.</summary>
    public void Edit(string settings)
    {
        File.WriteAllText(ConfigPath, settings);
        // A rewrite within the file system's time resolution must still be seen.
        File.SetLastWriteTimeUtc(ConfigPath, DateTime.UtcNow.AddSeconds(Random.Shared.Next(1, 1000)));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
