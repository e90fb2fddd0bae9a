/*
 * Builds a tiny published folder, runs the packager on it and inspects the archive that comes out.
 * Make lays down the input files and returns the archive's path; Read unpacks a zip or a gzipped
 * tar into one dictionary from entry name to bytes and mode, so the same checks serve all three
 * platforms. Input and output lie under the test's temporary folder, the package metadata
 * included, so the NuGet cache of the machine plays no part.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Plateful.Release;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Release;

/// <summary>
/// Each platform's download laid out around a small stand-in for a published build (the real builds are made by
/// ./release; the Linux one is played by the smoke test): the program under its player's name and runnable, the
/// bundle's property list, the README and the licences the build's list of packages asks for.
/// </summary>
public sealed class PackagesTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void A_download_holds_the_program_under_its_players_name_with_readme_and_licences(string rid)
    {
        var archive = Make(rid, licence: "<license type=\"expression\">Zlib</license>");
        var files = Read(archive);
        // The archive has a single top folder named after version and platform, and the names
        // looked up below start with it.
        string top = $"Plateful-1.2.3-{rid}/";
        string program = rid switch
        {
            "linux-x64" => "lib/Plateful",
            "win-x64" => "Plateful.exe",
            _ => "Plateful.app/Contents/MacOS/Plateful",
        };
        Assert.True(files.ContainsKey(top + program), $"no {program} in {string.Join(", ", files.Keys)}");
        // The published host is called Plateful.Desktop; it must have been renamed, not copied
        // beside the new name.
        Assert.DoesNotContain(files.Keys, k => k.Contains("Plateful.Desktop.exe") || k.EndsWith("/Plateful.Desktop", StringComparison.Ordinal));
        // The mask keeps the nine permission bits, and the expected value is 755: all rights for
        // the owner, read and run for the rest. Windows has no such bits to check.
        if (!rid.StartsWith("win", StringComparison.Ordinal)) Assert.Equal(0b111_101_101, files[top + program].Mode & 0x1FF);

        var readme = files[top + "README.txt"].Text;
        Assert.Contains("Plateful 1.2.3", readme);
        // A brace left in the text would mean a placeholder that was not filled in.
        Assert.DoesNotContain("{", readme);
        // Windows gets CRLF line ends and the other platforms must have none.
        Assert.Equal(rid.StartsWith("win", StringComparison.Ordinal), readme.Contains("\r\n"));
        Assert.Contains(rid switch { "linux-x64" => "~/.local/share/Plateful", "win-x64" => "%LOCALAPPDATA%\\Plateful", _ => "~/Library/Application Support/Plateful" }, readme);
        // The name and version come from the list of packages, the licence from the package's
        // nuspec.
        Assert.Contains("Raylib-cs 7.0.2: Zlib, Zlib.txt.", files[top + "LICENSES/THIRD-PARTY-NOTICES.txt"].Text);
        Assert.Contains("zlib License", files[top + "LICENSES/Zlib.txt"].Text);
        Assert.True(files.ContainsKey(top + "LICENSES/DejaVu-fonts.txt"));

        switch (rid)
        {
            case "linux-x64":
                // Both scripts are started by the player directly, so they need the run permission
                // too.
                foreach (var script in new[] { "plateful", "install.sh" }) Assert.Equal(0b111_101_101, files[top + script].Mode & 0x1FF);
                Assert.True(files.ContainsKey(top + "icons/hicolor/512x512/apps/plateful.png"));
                break;
            case "osx-arm64":
                var plist = files[top + "Plateful.app/Contents/Info.plist"].Text;
                // The identifier comes from the build settings that Make writes and the version
                // from the packager's own property. Values are escaped so that the dots in 1.2.3
                // match only dots.
                foreach (var pair in new[] { ("CFBundleExecutable", "Plateful"), ("CFBundleShortVersionString", "1.2.3"), ("CFBundleIdentifier", "com.example.cooking"), ("CFBundleIconFile", "Plateful.icns") })
                    Assert.Matches($"<key>{pair.Item1}</key>\\s*<string>{System.Text.RegularExpressions.Regex.Escape(pair.Item2)}</string>", plist);
                Assert.Equal(File.ReadAllBytes(dir.File("icons/plateful.icns")), files[top + "Plateful.app/Contents/Resources/Plateful.icns"].Bytes);
                Assert.Contains("not signed", readme);
                break;
        }
    }

    [Fact]
    public void A_shipped_package_without_a_known_licence_stops_the_build()
    {
        // Two ways to fail: metadata with no licence element, and a licence that is named but not
        // accepted. The message must name the package or the licence, so that whoever runs the
        // build knows what to look at.
        var e = Assert.Throws<InvalidOperationException>(() => Make("linux-x64", licence: ""));
        Assert.Contains("Raylib-cs 7.0.2 names no licence", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => Make("linux-x64", licence: "<license type=\"expression\">WTFPL</license>"));
        Assert.Contains("WTFPL", e.Message);
    }

    /// <summary>A published build as small as the packager accepts: the program, its list of packages (one), the
    /// build settings and the font's licence; the package's metadata in a packages folder of its own.</summary>
    string Make(string rid, string licence)
    {
        var publish = dir.File("publish-" + rid);
        Directory.CreateDirectory(Path.Combine(publish, "build"));
        Directory.CreateDirectory(Path.Combine(publish, "assets", "fonts"));
        File.WriteAllText(Path.Combine(publish, "Plateful.Desktop.dll"), "code");
        // The host has an .exe ending for Windows only, as a real publish gives it.
        File.WriteAllText(Path.Combine(publish, rid.StartsWith("win", StringComparison.Ordinal) ? "Plateful.Desktop.exe" : "Plateful.Desktop"), "host");
        // One project and one package: only the package has a nuspec below, so the project must
        // not be looked up as one.
        File.WriteAllText(Path.Combine(publish, "Plateful.Desktop.deps.json"),
            """{ "libraries": { "Plateful.Desktop/1.2.3": { "type": "project" }, "Raylib-cs/7.0.2": { "type": "package" } } }""");
        // The comment inside the JSON is deliberate input: a reader that doesn't skip comments
        // fails on it.
        File.WriteAllText(Path.Combine(publish, "build", "values.json"), "{ // the build\n \"packageId\": \"com.example.cooking\" }");
        File.WriteAllText(Path.Combine(publish, "assets", "fonts", "DejaVu-LICENSE.txt"), "Fonts are (c) Bitstream");
        // NuGet's folder layout, with the id in lower case, then the version, then the nuspec.
        var nuspec = dir.File("packages/raylib-cs/7.0.2/raylib-cs.nuspec");
        Directory.CreateDirectory(Path.GetDirectoryName(nuspec)!);
        File.WriteAllText(nuspec, $"<package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>Raylib-cs</id>{licence}</metadata></package>");
        // Painted once per test folder; a second call in the same test uses the icons already
        // there.
        if (!File.Exists(dir.File("icons/plateful.icns"))) IconFiles.WriteAll(dir.File("icons"));
        return new Packages { Rid = rid, Publish = publish, Icons = dir.File("icons"), Out = dir.File("out"), Version = "1.2.3", NuGetPackages = dir.File("packages") }.Make();
    }

    /// <summary>
    /// One file of an archive; Mode holds the Unix mode, whichever kind of archive it came from.
    /// </summary>
    sealed record Entry(byte[] Bytes, int Mode)
    {
        public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    }

    static Dictionary<string, Entry> Read(string archive)
    {
        var files = new Dictionary<string, Entry>();
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                var m = new MemoryStream();
                s.CopyTo(m);
                // A zip keeps the Unix mode in the upper 16 bits of the external attributes:
                // 0x81ED0000 gives 0x81ED, whose lowest nine bits are 755. The mask also drops the
                // sign bits that the shift brings in.
                files[e.FullName] = new Entry(m.ToArray(), e.ExternalAttributes >> 16 & 0xFFFF);
            }
            return files;
        }
        // Anything not named .zip is read as a gzipped tar.
        using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            // Folders and links are left out, so a name found in the result is a regular file.
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            var m = new MemoryStream();
            // An entry without data has no stream and is kept as an empty file.
            entry.DataStream?.CopyTo(m);
            files[entry.Name] = new Entry(m.ToArray(), (int)entry.Mode);
        }
        return files;
    }
}
