using System.Globalization;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Lifetime;
using Zibor.Game.Menus;
using Zibor.Game.Results;

namespace Zibor.Game.Tests;

/// <summary>
/// A headless game for one test: a fresh runtime (memory store unless one is given), the invariant
/// culture for displayed numbers, and the game's statics emptied before and after, as they would
/// be in a new process. Every fixture of the game's tests is one of these, so they all forget the
/// same statics.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TestGame(IPreferences? preferences = null, BuildList? buildList = null)
    {
        GameStatics.Reset();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Host = new HeadlessHost(buildList, preferences: preferences, settings: BuildSettings.Defaults());
    }

    public HeadlessHost Host { get; }

    public IPreferences Store => Host.Preferences;

    public void Dispose()
    {
        Host.Dispose();
        CultureInfo.CurrentCulture = _culture;
        GameStatics.Reset();
    }
}

/// <summary>Sets the current culture for a scope.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
