using System.Text;

namespace Spindle.App.Cli;

/// <summary>The usage texts, made from the command table so each option and command is described once.</summary>
public static class Usage
{
    /// <summary>
    /// Includes the two-space indent. One more space follows, so descriptions start after 25
    /// characters.
    /// </summary>
    private const int LabelWidth = 24;

    /// <summary>The usage of the game run, with the other commands' lines.</summary>
    public static string Text => For(CommandLine.RunCommand);

    /// <summary>The line after a usage error: where the usage of <paramref name="command"/> ("" the game run) is.</summary>
    public static string SeeHelp(string command) => command.Length == 0 ? "see spindle --help" : $"see spindle {command} --help";

    public static string For(ICommandDefinition definition)
    {
        var sb = new StringBuilder();
        bool root = definition.Name.Length == 0;
        sb.Append("usage: spindle ").AppendLine(Line(definition));
        if (root)
            foreach (var sub in CommandLine.Subcommands) sb.Append("       spindle ").AppendLine(Line(sub));
        else
            sb.AppendLine().AppendLine(definition.Summary);

        var arguments = definition.ArgumentRows.ToList();
        if (arguments.Count > 0) Section(sb, "arguments:", arguments);
        // --help is added here as the last row, so this section is never empty, whereas the
        // arguments section is left out when it has no rows.
        Section(sb, "options:", definition.OptionRows.Append(("--help", "show this help")));
        if (root)
            Section(sb, "commands (\"spindle COMMAND --help\" tells more):",
                CommandLine.Subcommands.Select(s => (s.Name, s.Summary)));
        if (definition.Details.Length > 0) sb.AppendLine().AppendLine(definition.Details.TrimEnd());
        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// TrimEnd drops the space left behind by an empty synopsis.
    /// </summary>
    private static string Line(ICommandDefinition definition) => definition.Name.Length == 0 ? definition.Synopsis : $"{definition.Name} {definition.Synopsis}".TrimEnd();

    private static void Section(StringBuilder sb, string title, IEnumerable<(string Label, string Description)> rows)
    {
        sb.AppendLine().AppendLine(title);
        foreach (var (label, description) in rows)
        {
            var lines = description.Split('\n');
            var first = "  " + label;
            // A label of up to 21 characters shares its line with the description; from 22 on, the
            // description moves to the next line, in the same column.
            sb.Append(first.Length < LabelWidth ? first.PadRight(LabelWidth) : first + "\n" + new string(' ', LabelWidth))
              .Append(' ').AppendLine(lines[0]);
            // Further lines of a description are indented by the label column and its space, to
            // sit under the first.
            foreach (var more in lines.Skip(1)) sb.Append(' ', LabelWidth + 1).AppendLine(more);
        }
    }
}
