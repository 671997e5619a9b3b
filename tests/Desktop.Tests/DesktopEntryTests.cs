/*
 * Installs the game's Linux desktop entry from a folder with an awkward name and checks that the
 * name survives every layer of quoting. The test copies the packaging files beside a stub program,
 * runs the install script, and reads the entry back three ways: with its own parser
 * `ExecArguments`, with desktop-file-validate, and by launching it through gio. The steps build on
 * each other: the entry must exist before it is parsed, validated or launched, and it is removed
 * last. Every child process goes through `Run`, which points the home and data folders into one
 * temporary root.
 */
using System.Diagnostics;
using System.Text;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Runs on Linux with desktop-file-validate and gio; skipped without them, except under CI.
/// </summary>
public sealed class DesktopEntryTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A missing tool sets no skip reason under CI, so the test runs there and fails when the tool
    /// cannot be started, instead of passing unnoticed as skipped.
    /// </summary>
    public DesktopEntryTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The desktop entry is Linux's.";
        else if (!VirtualDisplay.IsCi && (DesktopEntryTests.Which("desktop-file-validate") == null || DesktopEntryTests.Which("gio") == null))
            Skip = "desktop-file-validate or gio is not installed (packages desktop-file-utils, libglib2.0-bin).";
    }
}

public sealed class DesktopEntryTests
{
    /// <summary>
    /// Packaging lies beside the assets folder. When no assets folder is found, the parent of "."
    /// is an empty string, so the path becomes packaging/linux under the current directory.
    /// </summary>
    private static readonly string Packaging =
        Path.Combine(Path.GetDirectoryName(DesktopPaths.FindAssetsFolder(AppContext.BaseDirectory) ?? ".")!, "packaging", "linux");

    /// <summary>
    /// Each folder name carries characters that mean something to one of the layers: backslashes
    /// for the string escapes, percent signs for the field codes, quotes, dollars and backticks for
    /// the quoted arguments, and tabs and newlines for the line format.
    /// </summary>
    [DesktopEntryTheory]
    [InlineData("plain")]
    [InlineData("with space")]
    [InlineData(@"back\slash 100% done")]
    [InlineData(@"%u %F %% %")]
    [InlineData("q\"uote 'single' $HOME `id` ; & | < > * ? # ( ) ~ =")]
    [InlineData("\\\\two\\\\ \\$ \\\"")]
    [InlineData("tab\there, new\nline")]
    [InlineData("가게 ストリート")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_entry_installed_from_a_folder_is_valid_and_starts_the_program_in_it(string folder)
    {
        var root = Directory.CreateTempSubdirectory("tss-entry-");
        try
        {
            // The odd name sits in the middle of the path, so it reaches the script's own location
            // and the program path alike.
            var install = Path.Combine(root.FullName, folder, "tiny-shop-street");
            var linux = Path.Combine(install, "linux");
            Directory.CreateDirectory(linux);
            foreach (var file in Directory.GetFiles(Packaging)) File.Copy(file, Path.Combine(linux, Path.GetFileName(file)));
            // A stand-in for the game that writes down the path it was started as.
            var program = Path.Combine(install, "TinyShopStreet");
            var started = Path.Combine(root.FullName, "started.txt");
            // The record file lies directly under the root, outside the odd folder, so the
            // folder's quotes never get into this script. printf adds no newline, which lets the
            // content be compared exactly.
            File.WriteAllText(program, "#!/bin/sh\nprintf '%s' \"$0\" > '" + started + "'\n");
            // A newly written file has no execute permission, and the launch needs it.
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var script = Path.Combine(linux, "install-desktop-entry.sh");
            var data = Path.Combine(root.FullName, "data");

            var install1 = Run(root.FullName, data, "sh", script);
            Assert.True(install1.ExitCode == 0, install1.Output);
            Assert.Contains(program, install1.Output);
            var entry = Path.Combine(data, "applications", "tiny-shop-street.desktop");
            // `Single` fails on a second Exec line as well as on none. A newline in the folder
            // name must therefore be stored as an escape, or the value would be cut short here.
            var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
            // Only the last argument is compared, so the entry may put a command in front of the
            // program.
            Assert.Equal(program, ExecArguments(exec).Last());

            var validate = Run(root.FullName, data, "desktop-file-validate", entry);
            Assert.True(validate.ExitCode == 0, validate.Output);
            var launch = Run(root.FullName, data, "gio", "launch", entry);
            Assert.True(launch.ExitCode == 0, launch.Output);
            // gio returns once the program is started; give it a moment to write.
            for (int i = 0; i < 100 && !File.Exists(started); i++) Thread.Sleep(100);
            // The shell creates the record file when it opens the redirection, before printf has
            // written to it, so the file's existence alone does not mean the path is inside.
            Thread.Sleep(100);
            Assert.Equal(program, File.ReadAllText(started));

            var remove = Run(root.FullName, data, "sh", script, "--remove");
            Assert.True(remove.ExitCode == 0, remove.Output);
            Assert.False(File.Exists(entry));
        }
        finally
        {
            root.Delete(true);
        }
    }

    /// <summary>
    /// Reads an Exec value back by the entry format's rules: the string escapes first, then the
    /// double-quoted arguments, then "%%" as a percent sign (the entry uses no field codes).
    /// </summary>
    private static List<string> ExecArguments(string value)
    {
        // The first pass undoes only the string escapes. Four backslashes in the file become two
        // here, and the quoting pass below turns those two into one.
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\') text.Append(value[i]);
            else
            {
                Assert.True(++i < value.Length, "Exec ends in a backslash: " + value);
                text.Append(value[i] switch
                {
                    's' => ' ',
                    'n' => '\n',
                    't' => '\t',
                    'r' => '\r',
                    '\\' => '\\',
                    var c => throw new FormatException($"Exec has the unknown escape \\{c}: {value}"),
                });
            }
        }

        var args = new List<string>();
        var arg = new StringBuilder();
        // `inArg` tells an empty quoted argument from the gap between two spaces: a pair of quotes
        // sets it although nothing is appended.
        bool quoted = false, inArg = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Tested before the quotes, so the doubling of percent signs is required both inside
            // and outside them: `100%% done` reads as `100% done`.
            if (c == '%')
            {
                Assert.True(++i < text.Length && text[i] == '%', "Exec has a field code or a lone %: " + value);
                arg.Append('%');
                inArg = true;
            }
            else if (quoted && c == '\\')
            {
                // Inside quotes a backslash may stand only before a double quote, a backtick, a
                // dollar sign or another backslash.
                Assert.True(++i < text.Length && "\"`$\\".Contains(text[i]), "Exec quotes a character that needs no backslash: " + value);
                arg.Append(text[i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                inArg = true;
            }
            else if (c == ' ' && !quoted)
            {
                // Several spaces in a row add no empty arguments, since the flag is cleared after
                // the first.
                if (inArg) args.Add(arg.ToString());
                arg.Clear();
                inArg = false;
            }
            else
            {
                Assert.True(quoted || !"\t\n'\\><~|&;$*?#()`".Contains(c), "Exec has a reserved character outside quotes: " + value);
                Assert.True(!quoted || !"\"`$".Contains(c), "Exec has an unescaped " + c + " inside quotes: " + value);
                arg.Append(c);
                inArg = true;
            }
        }
        Assert.False(quoted, "Exec leaves a quote open: " + value);
        // The last argument has no space after it to close it.
        if (inArg) args.Add(arg.ToString());
        return args;
    }

    /// <summary>
    /// Output is standard output followed by standard error. An exit code of -1 stands for a
    /// process that was killed for running too long.
    /// </summary>
    private sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// Starts the program without a shell and passes each argument separately, so the odd folder
    /// names need no quoting here and any quoting fault seen comes from the entry or the script.
    /// </summary>
    private static Result Run(string home, string dataHome, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(psi)!;
        process.StandardInput.Close();
        // Both streams are read while the process runs. If they were read only after the wait, a
        // child that filled a pipe would block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(true);
            return new Result(-1, program + " did not finish");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Looks through PATH in order and gives the first existing file, or null when PATH is unset or
    /// no folder holds the program.
    /// </summary>
    public static string Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
