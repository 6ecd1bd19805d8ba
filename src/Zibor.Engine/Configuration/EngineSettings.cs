namespace Zibor.Engine.Configuration;

/// <summary>
/// The few settings the engine itself reads. A game declares its own and gives the runtime one
/// schema holding both (<see cref="With"/>); with no settings given the runtime uses these alone.
/// </summary>
public static class EngineSettings
{
    public const string AnalyticsEnabled = "analyticsEnabled";

    public static IReadOnlyList<SettingDefinition> Definitions { get; } =
    [
        SettingDefinition.Bool(AnalyticsEnabled, true, "record game events in the local analytics file"),
    ];

    public static SettingsSchema Schema { get; } = new(Definitions);

    /// <summary>A schema of the game's definitions followed by the engine's.</summary>
    public static SettingsSchema With(IEnumerable<SettingDefinition> gameDefinitions) => new([.. gameDefinitions, .. Definitions]);

    /// <summary>Throws when a schema leaves out or retypes a setting the engine reads: a mistake in the game's declarations.</summary>
    public static void CheckIncludedIn(SettingsSchema schema)
    {
        ArgumentNullException.ThrowIfNull(schema);
        foreach (var definition in Definitions)
        {
            if (!schema.TryGet(definition.Name, out var declared) || declared.Type != definition.Type)
            {
                throw new ArgumentException(
                    $"the settings leave out the engine's '{definition.Name}' ({definition.Type}); build the schema with {nameof(EngineSettings)}.{nameof(With)}",
                    nameof(schema));
            }
        }
    }
}
