/*
 * Fails when the README lacks the game's binding table, word for word, or an option from the usage
 * text.
 */
namespace TarvelHero.Desktop.Tests;

public class ReadmeTests
{
    private static string Readme()
    {
        // Climbs from the test's output folder; requiring the solution file beside it passes over
        // any other README on the way.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "README.md");
            if (File.Exists(f) && File.Exists(Path.Combine(d.FullName, "TarvelHero.slnx"))) return File.ReadAllText(f);
        }
        throw new FileNotFoundException("README.md next to the solution");
    }

    [Fact]
    public void The_readme_prints_the_binding_table_the_game_uses_and_every_command_line_option()
    {
        var readme = Readme().Replace("\r\n", "\n");
        Assert.Contains(InputBindings.Describe().Trim().Replace("\r\n", "\n"), readme);
        foreach (var line in CommandLine.Usage.Split('\n'))
        {
            // A usage line's first word is its option; other lines are skipped.
            var opt = line.Trim().Split(' ')[0];
            if (opt.StartsWith("--")) Assert.Contains(opt, readme);
        }
    }
}
