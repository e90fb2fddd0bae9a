using Plateful.Engine;

namespace Plateful.Tests.Engine;

/// <summary>The one way every program of the game reads its command line.</summary>
public class CommandLineTests
{
    /// <summary>Reads the line as a program with options --dir (a value), --jobs (1 to 8) and --quick (a flag)
    /// does; what it took, or its refusal as the program would print it.</summary>
    static string Read(string written)
    {
        var line = new CommandLine(written.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var took = new List<string>();
        while (line.Next())
        {
            string? got = line.Name switch
            {
                "--dir" => line.Value(),
                "--jobs" => line.Int(1, 8)?.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--quick" => line.Flag() ? "yes" : null,
                _ => null,
            };
            if (got == null)
            {
                var error = new StringWriter();
                Assert.Equal(CommandLine.BadCommandLine, CommandLine.Refuse(error, "prog", line.Unknown(), "usage: prog"));
                return error.ToString().ReplaceLineEndings("|");
            }
            took.Add(line.Name + "=" + got);
        }
        return string.Join(" ", took);
    }

    [Theory]
    [InlineData("--dir a --jobs 3 --quick", "--dir=a --jobs=3 --quick=yes")]
    [InlineData("--dir=a --jobs=8", "--dir=a --jobs=8")]
    [InlineData("--dir=a=b", "--dir=a=b")]                                           // only the first "=" splits
    [InlineData("--dir --jobs 3", "prog: --dir: unknown, or a missing or bad value|usage: prog|")]   // an option is no value
    [InlineData("--dir=", "prog: --dir=: unknown, or a missing or bad value|usage: prog|")]
    [InlineData("--dir", "prog: --dir: unknown, or a missing or bad value|usage: prog|")]
    [InlineData("--jobs 9", "prog: --jobs: unknown, or a missing or bad value|usage: prog|")]
    [InlineData("--jobs -1", "prog: --jobs: unknown, or a missing or bad value|usage: prog|")]
    [InlineData("--quick=yes", "prog: --quick=yes: unknown, or a missing or bad value|usage: prog|")]
    [InlineData("--loud", "prog: --loud: unknown, or a missing or bad value|usage: prog|")]
    [InlineData("loudly", "prog: unknown argument loudly|usage: prog|")]
    public void Options_values_and_refusals_read_alike_in_every_program(string written, string read)
    {
        Assert.Equal(read, Read(written));
    }
}
