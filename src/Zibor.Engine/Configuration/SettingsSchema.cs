namespace Zibor.Engine.Configuration;

/// <summary>The settings a build knows about. Anything not declared here is unknown.</summary>
public sealed class SettingsSchema
{
    private readonly Dictionary<string, SettingDefinition> _byName = new(StringComparer.Ordinal);

    public SettingsSchema(IEnumerable<SettingDefinition> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        var byVariable = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var definition in definitions)
        {
            if (!_byName.TryAdd(definition.Name, definition))
            {
                throw new ArgumentException($"setting '{definition.Name}' is declared twice", nameof(definitions));
            }

            if (!byVariable.TryAdd(definition.EnvironmentVariable, definition.Name))
            {
                throw new ArgumentException(
                    $"settings '{byVariable[definition.EnvironmentVariable]}' and '{definition.Name}' share the variable {definition.EnvironmentVariable}",
                    nameof(definitions));
            }
        }

        Definitions = [.. _byName.Values];
    }

    /// <summary>In declaration order.</summary>
    public IReadOnlyList<SettingDefinition> Definitions { get; }

    public bool TryGet(string name, out SettingDefinition definition) => _byName.TryGetValue(name, out definition!);

    /// <summary>The declared setting; an undeclared name is a mistake in our code and throws.</summary>
    public SettingDefinition Get(string name) =>
        _byName.TryGetValue(name, out var definition)
            ? definition
            : throw new KeyNotFoundException($"no setting named '{name}' is declared");

    /// <summary>A declared name differing only in case, to suggest for a typo.</summary>
    internal string? SimilarName(string name) =>
        _byName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
}
