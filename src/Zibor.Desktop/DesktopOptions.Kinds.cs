using System.CommandLine;
using System.CommandLine.Parsing;

namespace Zibor.Desktop;

/// <summary>One option of the desktop's command line: the parser's symbol and where its value goes. The kinds are made by <see cref="DesktopOptions"/>'s Flag, Value and Many.</summary>
internal abstract class DesktopOption
{
    public abstract Option Symbol { get; }

    /// <summary>Puts the option's value into <paramref name="options"/> when the command line gave it.</summary>
    public abstract void Apply(ParseResult result, DesktopOptions options);
}

/// <summary>Reads one value of a repeatable option; false with a message for the player when it is not one.</summary>
internal delegate bool ValueReader<T>(string text, out T value, out string error);

public sealed partial class DesktopOptions
{
    /// <summary>An option without a value, such as <c>--map</c>.</summary>
    private static DesktopOption Flag(string name, string description, Action<DesktopOptions> apply) =>
        new FlagOption(new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero }, apply);

    /// <summary>An option with one value, read by <paramref name="read"/> (a value and null, or a message).</summary>
    private static DesktopOption Value<T>(string name, string helpName, string description, T defaultValue, Func<string, (T Value, string? Error)> read, Action<DesktopOptions, T> apply)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    return defaultValue;
                }

                var (value, error) = read(result.Tokens[0].Value);
                if (error is not null)
                {
                    result.AddError($"option {name} {error}");
                }

                return value;
            },
        };
        if (defaultValue is not null)
        {
            // Shown in the help as the default.
            option.DefaultValueFactory = _ => defaultValue;
        }

        return new ValueOption<T>(option, apply);
    }

    /// <summary>An option with a value that may be left out (<c>--endless</c> or <c>--endless 42</c>).</summary>
    private static DesktopOption Optional(string name, string helpName, string description, Func<string, (int? Value, string? Error)> read, Action<DesktopOptions, int?> apply)
    {
        var option = new Option<int?>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    return null;
                }

                var (value, error) = read(result.Tokens[0].Value);
                if (error is not null)
                {
                    result.AddError($"option {name} {error}");
                }

                return value;
            },
        };
        return new ValueOption<int?>(option, apply);
    }

    /// <summary>An option that may be given again and again, each time with one value.</summary>
    private static DesktopOption Many<T>(string name, string helpName, string description, ValueReader<T> read, Action<DesktopOptions, T> apply)
    {
        var option = new Option<List<T>>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                var values = new List<T>(result.Tokens.Count);
                foreach (var token in result.Tokens)
                {
                    if (!read(token.Value, out var value, out var error))
                    {
                        result.AddError($"option {name}: {error}");
                        break;
                    }

                    values.Add(value);
                }

                return values;
            },
        };
        return new ValueOption<List<T>>(option, (options, values) => values.ForEach(v => apply(options, v)));
    }

    private sealed class FlagOption(Option<bool> option, Action<DesktopOptions> apply) : DesktopOption
    {
        public override Option Symbol => option;

        public override void Apply(ParseResult result, DesktopOptions options)
        {
            if (result.GetResult(option) is { Implicit: false })
            {
                apply(options);
            }
        }
    }

    private sealed class ValueOption<T>(Option<T> option, Action<DesktopOptions, T> apply) : DesktopOption
    {
        public override Option Symbol => option;

        public override void Apply(ParseResult result, DesktopOptions options)
        {
            if (result.GetResult(option) is { Implicit: false })
            {
                apply(options, result.GetValue(option)!);
            }
        }
    }
}
