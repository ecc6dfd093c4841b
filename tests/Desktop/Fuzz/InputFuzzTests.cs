/*
 * Feeds generated command lines and input scripts to the two parsers and accepts only two
 * outcomes: a parse, or an error that names the bad spot in one line. CsCheck builds arguments
 * from Token and script lines from Word and Line, which mix valid pieces with broken ones so that
 * some samples get past the first check. Both script tests end in AssertParsesOrNamesLine; the
 * last test sends rejected command lines through the real executable.
 */
using System.Text;
using CsCheck;

namespace TarvelHero.Desktop.Tests.Fuzz;

/// <summary>Generated command lines and input scripts: every bad one is a single readable line, never a crash.</summary>
public class InputFuzzTests
{
    private static readonly string[] Options =
    {
        "--help", "--version", "--headless", "--autoplay", "--gamepad", "--trace-memory", "--fullscreen", "--msaa", "--showcase", "--data-dir", "--screenshot", "--input",
        "--record", "--trace", "--demo", "--width", "--height", "--frames", "--seed", "--level", "--trace-every",
    };

    /// <summary>
    /// The numbers 2147483648 and -2147483649 lie one past either end of int, and the full-width
    /// digits satisfy char.IsDigit but not int.Parse.
    /// </summary>
    private static readonly Gen<string> Token = Gen.OneOf(
        Gen.OneOf<string>(Options),
        Gen.Int[-50, 50].Select(i => i.ToString()),
        Gen.OneOf<string>("", " ", "-", "--", "0", "21", "1e9", "NaN", "2147483648", "-2147483649", "１２", "\u0000", "--level=3"),
        Gen.String);

    [Fact]
    public void Any_command_line_parses_or_names_its_bad_argument_in_one_line()
    {
        Token.Array[0, 8].Sample(args =>
        {
            var o = CommandLine.Parse(args, out string? error);
            Assert.NotNull(o);
            if (error is null) return;
            Assert.StartsWith("bad argument ", error);
            Assert.DoesNotContain('\n', error);
        }, iter: 20_000);
    }

    private static readonly Gen<string> Word = Gen.OneOf(
        Gen.OneOf<string>("axis", "hold", "release", "press", "key", "holdkey", "releasekey", "pointer", "click", "clickany", "except", "touches", "dt",
            "Horizontal", "Vertical", "Mouse X", "Jump", "Fly", "K", "Space", "Mouse0", "Desok", "0.5", "-1", "2", "1e40", "NaN", "#"),
        Gen.Int[-3, 400].Select(i => i.ToString()),
        Gen.Char.Array[0, 6].Select(c => new string(c)));

    /// <summary>
    /// The second shape starts with a frame number from 1 to 300, so its words are read as a
    /// command instead of failing at the number.
    /// </summary>
    private static readonly Gen<string> Line = Gen.OneOf(
        Word.Array[0, 5].Select(w => string.Join(' ', w)),
        Gen.Int[1, 300].SelectMany(f => Word.Array[1, 4].Select(w => f + " " + string.Join(' ', w))));

    [Fact]
    public void Any_script_text_parses_or_names_its_first_bad_line()
    {
        Line.Array[0, 12].Sample(lines =>
        {
            string text = string.Join('\n', lines);
            // The lines are counted in the joined text because a word of random characters may
            // itself hold a newline; no lines at all still count as one.
            AssertParsesOrNamesLine(Encoding.UTF8.GetBytes(text), text.Split('\n').Length);
        }, iter: 20_000);
    }

    [Fact]
    public void Any_bytes_as_a_script_parse_or_name_a_line()
    {
        Gen.Byte.Array[0, 200].Sample(bytes =>
        {
            int lines = 1;
            foreach (byte b in bytes) if (b == (byte)'\n') lines++;
            AssertParsesOrNamesLine(bytes, lines);
        }, iter: 20_000);
    }

    private static void AssertParsesOrNamesLine(byte[] bytes, int lines)
    {
        try
        {
            // Only the parser's own exception is caught below, so any other type escapes and fails
            // the sample.
            InputScript.Parse(bytes);
        }
        catch (InputScript.FormatException e)
        {
            Assert.StartsWith("input script line ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
            int n = int.Parse(e.Message.AsSpan(18, e.Message.IndexOf(':') - 18));
            Assert.InRange(n, 1, Math.Max(1, lines));
        }
    }

    [Fact]
    public void Generated_bad_command_lines_through_the_executable_exit_with_2_and_one_line()
    {
        // A few real processes, so the path from Main to the exit code is covered, not only the parser.
        var bad = Token.Array[1, 5].Where(a => CommandLine.Parse([.. a, "--headless", "--frames", "1"], out var e) is not null && e is not null);
        int runs = 0;
        bad.Sample(args =>
        {
            // Caps the process launches at ten however often Sample calls this; the plain counter
            // relies on threads: 1.
            if (runs++ >= 10) return;
            // The suffix matches the one in the filter above, so the parser has already rejected
            // exactly these arguments.
            var r = Exe.Run([.. args, "--headless", "--frames", "1"], timeoutMs: 30_000);
            Assert.Equal(2, r.ExitCode);
            Assert.Single(r.Err.Trim().Split('\n'));
            Assert.DoesNotContain("   at ", r.Err);
        }, iter: 10, threads: 1);
    }
}
