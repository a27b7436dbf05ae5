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
}
