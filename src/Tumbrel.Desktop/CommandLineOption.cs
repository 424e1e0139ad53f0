using System.CommandLine;
using System.CommandLine.Parsing;

namespace Tumbrel.Desktop;

/// <summary>A value read from an option's text, or the one line that says why it could not be.</summary>
public readonly record struct OptionValue<T>(T Value, string? Error)
{
    public static OptionValue<T> Ok(T value) => new(value, null);

    public static OptionValue<T> Fail(string error) => new(default!, error);
}

/// <summary>
/// One option of the game's command line, declared once: its name, the name of its value, its help, how its text
/// is checked and where its value lands. The command-line library reads the words; each error keeps the game's
/// own wording, one line that names the option.
/// </summary>
public sealed class CommandLineOption
{
    private readonly Func<ParseResult, DesktopOptions, DesktopOptions> _apply;

    private CommandLineOption(Option option, string usage, string help, Func<ParseResult, DesktopOptions, DesktopOptions> apply)
    {
        Option = option;
        Usage = usage;
        Help = help;
        _apply = apply;
        option.Description = help;
    }

    /// <summary>The library's option that reads this one.</summary>
    public Option Option { get; }

    /// <summary>How the help shows the option, e.g. <c>--seed N</c>.</summary>
    public string Usage { get; }

    /// <summary>What it does, one line or more (lines after the first are indented under the first).</summary>
    public string Help { get; }

    /// <summary><paramref name="options"/> with this option's value in it, when the command line gave the option.</summary>
    public DesktopOptions ApplyTo(ParseResult parsed, DesktopOptions options) =>
        parsed.GetResult(Option) is { Implicit: false } ? _apply(parsed, options) : options;

    /// <summary>An option without a value: giving it turns something on.</summary>
    public static CommandLineOption Flag(string name, string help, Func<DesktopOptions, DesktopOptions> apply, params string[] aliases) =>
        new(new Option<bool>(name, aliases) { Arity = ArgumentArity.Zero }, string.Join(", ", [.. aliases, name]), help, (_, o) => apply(o));

    /// <summary>Whether the option is a flag, which takes no value.</summary>
    public bool IsFlag => Option.Arity.MaximumNumberOfValues == 0;

    /// <summary>An option with a value after it, checked by <paramref name="read"/>.</summary>
    public static CommandLineOption Value<T>(string name, string valueName, string help, Func<string, string, OptionValue<T>> read,
        Func<DesktopOptions, T, DesktopOptions> apply, params string[] completions) =>
        WithValue(name, valueName, help, (n, text) => read(n, text).Error, (o, n, text) => apply(o, read(n, text).Value), optional: false, completions);

    /// <summary>An option whose value may be left out; <paramref name="read"/> then gets "".</summary>
    public static CommandLineOption OptionalValue<T>(string name, string valueName, string help, Func<string, string, OptionValue<T>> read,
        Func<DesktopOptions, T, DesktopOptions> apply) =>
        WithValue(name, valueName, help, (n, text) => read(n, text).Error, (o, n, text) => apply(o, read(n, text).Value), optional: true, []);

    /// <summary>
    /// The option over its value's text: <paramref name="check"/> says what is wrong with a text (null: nothing),
    /// <paramref name="apply"/> puts a checked text's value in the options. The library reads every value as text
    /// and the option's reader makes the value, so no code generic over the value's type waits to be compiled at
    /// start-up (the library's own code for text comes compiled ahead of time with it).
    /// </summary>
    private static CommandLineOption WithValue(string name, string valueName, string help, Func<string, string, string?> check,
        Func<DesktopOptions, string, string, DesktopOptions> apply, bool optional, string[] completions)
    {
        var option = new Option<string>(name) { Arity = ArgumentArity.ZeroOrOne, HelpName = valueName };
        option.CustomParser = result =>
        {
            var word = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            // A word like an option that is none is no value: "--data-dir --mutee" lacks its folder.
            if (word is not null && word.StartsWith("--", StringComparison.Ordinal))
            {
                result.AddError(optional ? UnknownOption(word) : $"{name} needs a value (see --help)");
                return null;
            }
            if (word is null && !optional)
            {
                result.AddError($"{name} needs a value (see --help)");
                return null;
            }
            if (check(name, word ?? "") is { } error)
            {
                result.AddError(error);
            }
            return word ?? "";
        };
        option.CompletionSources.Add(completions);
        var usage = optional ? $"{name} [{valueName}]" : $"{name} {valueName}";
        // Reached only for a command line without errors, so the text reads as a value.
        return new CommandLineOption(option, usage, help, (parsed, o) => apply(o, name, parsed.GetValue(option)!));
    }

    public static string UnknownOption(string word) => $"unknown option '{word}' (see --help)";
}
