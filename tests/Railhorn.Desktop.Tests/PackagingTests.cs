using System.Text.RegularExpressions;
using Railhorn.Desktop.CommandLine;
using Railhorn.Desktop.Hosting;
using Railhorn.Engine.Content;

namespace Railhorn.Desktop.Tests;

/// <summary>Files of the repository that are made from the program and must not fall behind it.</summary>
public class PackagingTests
{
    private static readonly string Repo = Path.GetDirectoryName(ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder"))!;

    [Fact]
    public void The_Windows_icon_is_the_one_the_program_paints()
    {
        var dir = Directory.CreateTempSubdirectory("railhorn-icons-").FullName;
        try
        {
            Assert.Equal(0, WindowIcon.WriteFiles(dir, TextWriter.Null));
            var made = File.ReadAllBytes(Path.Combine(dir, WindowIcon.IcoFileName));
            // a changed icon: copy the new railhorn.ico from `railhorn --write-icons DIR` over this one
            Assert.True(made.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repo, "packaging", "windows", WindowIcon.IcoFileName))),
                "packaging/windows/railhorn.ico is not the icon the program paints now");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_README_lists_the_options_the_program_prints()
    {
        var path = Path.Combine(Repo, "README.md");
        var readme = File.ReadAllText(path);
        var made = OptionTable.Replace(readme, CommandLineParser.Usage);
        Assert.True(made != null, $"README.md has no {OptionTable.Begin} ... {OptionTable.End} block");
        // tools/readme-options.sh sets this to write the table instead of comparing it
        if (Environment.GetEnvironmentVariable("RAILHORN_WRITE_README") == "1") File.WriteAllText(path, made);
        else Assert.True(made == readme, "README.md's option table is not --help's: run tools/readme-options.sh");
    }

    [Fact]
    public void Help_names_every_option_the_parser_takes()
    {
        var helped = OptionTable.Read(CommandLineParser.Usage).Select(r => r.Option.Split(' ')[0]).ToHashSet();
        // the parser's own cases, read from its source so a new one cannot be left out of --help
        var source = File.ReadAllText(Path.Combine(Repo, "src", "Railhorn", "CommandLine", "CommandLineParser.cs"));
        var parsed = Regex.Matches(source, "case \"(--[a-z-]+)\":").Select(m => m.Groups[1].Value).ToHashSet();
        Assert.NotEmpty(parsed);
        Assert.Equal(parsed.Order(), helped.Order());
    }
}
