/*
 * Lists the font and licence files to ship and copies them from their installed locations into the
 * build output. Collect walks both tables, and every path goes through Require, so a missing file
 * ends the build with the name of the package to install.
 */
namespace AssetBuilder;

/// <summary>The shipped fonts, taken from the Debian font packages.</summary>
public static class Fonts
{
    /// <summary>
    /// SourcePath is read at build time, FileName becomes the name under fonts/, and DebianPackage
    /// is used only in the error message.
    /// </summary>
    public sealed record FontFile(string Key, string SourcePath, string FileName, string DebianPackage);

    public static readonly FontFile NanumRegular = new("NanumSquareRound-Regular",
        "/usr/share/fonts/truetype/nanum/NanumSquareRoundR.ttf", "NanumSquareRoundR.ttf", "fonts-nanum");
    public static readonly FontFile NanumBold = new("NanumSquareRound-Bold",
        "/usr/share/fonts/truetype/nanum/NanumSquareRoundB.ttf", "NanumSquareRoundB.ttf", "fonts-nanum");
    public static readonly FontFile MplusRegular = new("Mplus1-Regular",
        "/usr/share/fonts/opentype/mplus/Mplus1-Regular.otf", "Mplus1-Regular.otf", "fonts-mplus");
    public static readonly FontFile MplusBold = new("Mplus1-Bold",
        "/usr/share/fonts/opentype/mplus/Mplus1-Bold.otf", "Mplus1-Bold.otf", "fonts-mplus");

    /// <summary>
    /// Must stay below the fields it lists: static initialisers run in textual order, so placed
    /// above them it would hold nulls. Collect ships just the fonts named here.
    /// </summary>
    public static readonly FontFile[] All = { NanumRegular, NanumBold, MplusRegular, MplusBold };

    /// <summary>Licence files: target name in assets/LICENSES and the Debian copyright file they come from.</summary>
    public static readonly (string Target, string Source, string Package)[] Licences =
    {
        ("NanumSquareRound-OFL.txt", "/usr/share/doc/fonts-nanum/copyright", "fonts-nanum"),
        ("Mplus1-OFL.txt", "/usr/share/doc/fonts-mplus/copyright", "fonts-mplus"),
    };

    public static string Path(FontFile f)
    {
        Require(f.SourcePath, f.DebianPackage);
        return f.SourcePath;
    }

    public static void Require(string path, string package)
    {
        if (!File.Exists(path))
            throw new BuildException($"{path} is missing: install the Debian package '{package}' (apt-get install {package}).");
    }

    /// <summary>
    /// Adds entries keyed by relative output path and replaces any entry with the same key. Entries
    /// added before a missing file is found stay in the dictionary.
    /// </summary>
    public static void Collect(Dictionary<string, byte[]> output)
    {
        foreach (var f in All) output[$"fonts/{f.FileName}"] = File.ReadAllBytes(Path(f));
        foreach (var (target, source, package) in Licences)
        {
            Require(source, package);
            output[$"LICENSES/{target}"] = File.ReadAllBytes(source);
        }
    }
}
