using System.Text;

namespace Railhorn.Desktop.CommandLine;

/// <summary>
/// The options of <see cref="CommandLineParser.Usage"/>, the one list the program prints for --help, read back
/// as (option, text) pairs, and the README's table of them.
/// </summary>
public static class OptionTable
{
    public const string Begin = "<!-- options: made from `railhorn --help` by tools/readme-options.sh; a test checks that they agree -->";
    public const string End = "<!-- end of the options -->";

    /// <summary>Each option as --help shows it ("--scene NAME") with its text joined onto one line.</summary>
    public static List<(string Option, string Text)> Read(string usage)
    {
        var rows = new List<(string Option, string Text)>();
        foreach (var raw in usage.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.StartsWith("  --", StringComparison.Ordinal))
            {
                var body = line.Trim();
                int gap = body.IndexOf("  ", StringComparison.Ordinal);
                rows.Add(gap < 0 ? (body, "") : (body[..gap], body[gap..].Trim()));
            }
            else if (rows.Count > 0 && line.StartsWith("        ", StringComparison.Ordinal) && line.Trim().Length > 0)
            {
                var (option, text) = rows[^1];
                rows[^1] = (option, text.Length == 0 ? line.Trim() : text + " " + line.Trim());
            }
        }
        return rows;
    }

    /// <summary>The README's table, between its markers.</summary>
    public static string Markdown(string usage)
    {
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n');
        sb.Append("| option | what it does |\n|---|---|\n");
        foreach (var (option, text) in Read(usage))
            sb.Append("| `").Append(option.Replace("|", "\\|")).Append("` | ").Append(text.Replace("|", "\\|")).Append(" |\n");
        sb.Append(End);
        return sb.ToString();
    }

    /// <summary>The README with its table made anew; null when the markers are not there.</summary>
    public static string? Replace(string readme, string usage)
    {
        int begin = readme.IndexOf(Begin, StringComparison.Ordinal);
        int end = readme.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin) return null;
        return readme[..begin] + Markdown(usage) + readme[(end + End.Length)..];
    }
}
