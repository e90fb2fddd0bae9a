/*
 * Stages and packs one download. Make empties a staging folder under Out, lets the rid's prefix
 * pick a layout method to fill it, then hands the folder to the tar or zip writer. The three
 * layouts share CopyGame, WriteReadme and WriteLicences, while text templates come from Files and
 * pass through Fill. Layout has to finish before packing, because the writers take names, contents
 * and file modes straight from the staged files. Broken preconditions throw and stop the build;
 * the archive gets its final name as the last step.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using System.Xml.Linq;

namespace Plateful.Release;

/// <summary>
/// One platform's download around a published, self-contained build: the folder a player unpacks (launcher,
/// icons, README, licences) and its archive, named Plateful-VERSION-RID.
/// </summary>
internal sealed class Packages
{
    /// <summary>
    /// AppHostName is the stem of the program and dll that publishing leaves; PlayerName is what
    /// the renamed program, the macOS bundle and the archive carry.
    /// </summary>
    public const string AppHostName = "Plateful.Desktop", PlayerName = "Plateful";
    const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    /// <summary>
    /// Octal 644, against 755 for Executable above.
    /// </summary>
    const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>The oldest macOS the bundled .NET runtime supports.</summary>
    const string MinMacOS = "13.0";

    /// <summary>
    /// The prefix picks the layout and archive type, and an "arm64" ending picks the Mac wording in
    /// Fill, so "osx-arm64" gives a zipped app bundle described as Apple silicon.
    /// </summary>
    public required string Rid { get; init; }
    public required string Publish { get; init; }
    public required string Icons { get; init; }
    public required string Out { get; init; }
    public required string Version { get; init; }
    /// <summary>
    /// Root of a NuGet package cache, with folders by lower-case id and then version; WriteLicences
    /// reads licences and metadata from it.
    /// </summary>
    public required string NuGetPackages { get; init; }

    /// <summary>
    /// Resolved from the tool's own binaries rather than the current directory, so the tool can be
    /// started from anywhere.
    /// </summary>
    static string Files => Path.Combine(AppContext.BaseDirectory, "files");

    /// <summary>
    /// Version "1.2.0" with rid "linux-x64" gives "Plateful-1.2.0-linux-x64". The staging folder
    /// takes this name too, which makes it the top folder inside the archive.
    /// </summary>
    public string BaseName => $"{PlayerName}-{Version}-{Rid}";

    /// <summary>Lays out the folder and writes the archive; returns the archive's path.</summary>
    public string Make()
    {
        // Checked before the old staging folder is deleted, so a wrong publish path costs nothing.
        if (!File.Exists(Path.Combine(Publish, AppHostName + ".dll")))
            throw new InvalidOperationException($"\"{Publish}\" holds no published game ({AppHostName}.dll)");
        var staging = Path.Combine(Out, "staging", BaseName);
        // Leftovers from an earlier run would be packed too, and would make the copies below fail,
        // since File.Copy does not overwrite by default.
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        Directory.CreateDirectory(staging);
        string archive;
        if (Rid.StartsWith("linux-", StringComparison.Ordinal))
        {
            LayOutLinux(staging);
            archive = Path.Combine(Out, BaseName + ".tar.gz");
            WriteTarGz(staging, archive);
        }
        else if (Rid.StartsWith("win-", StringComparison.Ordinal))
        {
            LayOutWindows(staging);
            archive = Path.Combine(Out, BaseName + ".zip");
            WriteZip(staging, archive);
        }
        else if (Rid.StartsWith("osx-", StringComparison.Ordinal))
        {
            LayOutMac(staging);
            archive = Path.Combine(Out, BaseName + ".zip");
            WriteZip(staging, archive);
        }
        else throw new InvalidOperationException($"no download is made for \"{Rid}\"");
        return archive;
    }

    /// <summary>
    /// The game sits in lib/, apart from the launcher, installer and desktop entry that the player
    /// meets at the root.
    /// </summary>
    void LayOutLinux(string root)
    {
        var lib = Path.Combine(root, "lib");
        CopyGame(lib, PlayerName);
        Put("plateful", Path.Combine(root, "plateful"), Executable);
        Put("install.sh", Path.Combine(root, "install.sh"), Executable);
        Put("plateful.desktop", Path.Combine(root, "plateful.desktop"), Plain);
        // Needs the hicolor tree that IconFiles.WriteAll paints, so the icons have to be made
        // before packaging.
        CopyTree(Path.Combine(Icons, "hicolor"), Path.Combine(root, "icons", "hicolor"));
        WriteReadme(root, "README-linux.txt");
        WriteLicences(root);
    }

    /// <summary>
    /// The program stays at the root beside its own files, with README.txt and LICENSES added next
    /// to them.
    /// </summary>
    void LayOutWindows(string root)
    {
        CopyGame(root, PlayerName + ".exe");
        WriteReadme(root, "README-windows.txt");
        WriteLicences(root);
    }

    /// <summary>
    /// Program, icon and Info.plist go inside the bundle; the README and licences stay beside it,
    /// where a player sees them without opening the bundle.
    /// </summary>
    void LayOutMac(string root)
    {
        var contents = Path.Combine(root, PlayerName + ".app", "Contents");
        CopyGame(Path.Combine(contents, "MacOS"), PlayerName);
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        // Renamed from "plateful.icns" to "Plateful.icns" on the way. Resources has to exist
        // first, as File.Copy creates no folders.
        File.Copy(Path.Combine(Icons, IconFiles.Name + ".icns"), Path.Combine(contents, "Resources", PlayerName + ".icns"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), Fill(File.ReadAllText(Path.Combine(Files, "Info.plist"))));
        // Four characters of bundle type, then four of creator code, with "????" as the customary
        // unset creator.
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
        WriteReadme(root, "README-macos.txt");
        WriteLicences(root);
    }

    /// <summary>The published game, its program renamed for players (the program finds its code by the name
    /// written inside it, not by its own file name).</summary>
    void CopyGame(string folder, string programName)
    {
        CopyTree(Publish, folder);
        // The extension follows the target rid, not the machine running the tool, so a Windows
        // download can be laid out on Linux.
        string host = Path.Combine(folder, Rid.StartsWith("win-", StringComparison.Ordinal) ? AppHostName + ".exe" : AppHostName);
        if (!File.Exists(host)) throw new InvalidOperationException($"the published game has no program \"{Path.GetFileName(host)}\"");
        var named = Path.Combine(folder, programName);
        File.Move(host, named);
        // Sets 755 whatever mode the copy brought along. The guard is needed because
        // SetUnixFileMode throws on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(named, Executable);
    }

    /// <summary>
    /// Swaps the placeholders in a template; a name not listed here stays in the text as it is.
    /// BundleId runs on each call, even for text without {BUNDLE_ID}, so build/values.json must be
    /// in the published game for every platform.
    /// </summary>
    string Fill(string text)
    {
        bool arm = Rid.EndsWith("arm64", StringComparison.Ordinal);
        return text.Replace("{VERSION}", Version)
            .Replace("{BUNDLE_ID}", BundleId())
            .Replace("{MIN_MACOS}", MinMacOS)
            .Replace("{ARCH}", arm ? "Apple silicon" : "Intel")
            .Replace("{ARCH_WORDS}", arm ? "Macs with Apple silicon (M1 and later)" : "Macs with an Intel processor")
            .Replace("{OTHER_WORDS}", arm ? "Intel Macs" : "Macs with Apple silicon");
    }

    /// <summary>The build's package id (build/values.json), the one identifier the game has.</summary>
    string BundleId()
    {
        var path = Path.Combine(Publish, "build", "values.json");
        // The options accept comments and trailing commas, which the parser rejects by default.
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("packageId").GetString() ?? throw new InvalidOperationException(path + " has no packageId");
    }

    void WriteReadme(string root, string platformPart)
    {
        var text = File.ReadAllText(Path.Combine(Files, platformPart)) + File.ReadAllText(Path.Combine(Files, "README-common.txt"));
        // Line endings are normalised after both parts are joined, so the result is uniform
        // however the templates were saved: CRLF for Windows, LF elsewhere.
        File.WriteAllText(Path.Combine(root, "README.txt"), Fill(text).ReplaceLineEndings(Rid.StartsWith("win-", StringComparison.Ordinal) ? "\r\n" : "\n"));
    }

    /// <summary>
    /// Writes a filled template, then sets its mode, since a newly written file gets default
    /// permissions without the execute bit.
    /// </summary>
    void Put(string name, string to, UnixFileMode mode)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllText(to, Fill(File.ReadAllText(Path.Combine(Files, name))));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, mode);
    }

    /// <summary>
    /// Folders are made first, so each file's parent exists and empty folders survive. A file
    /// already at the destination makes the copy throw.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // ---------------------------------------------------------------- licences

    /// <summary>Packages whose metadata names no licence, with the licence their project states.</summary>
    static readonly Dictionary<string, string> StatedLicences = new(StringComparer.OrdinalIgnoreCase)
    {
        ["StbImageWriteSharp"] = "Unlicense OR MIT",
    };

    /// <summary>What a package ships beyond its own code, said beside its licence.</summary>
    static readonly Dictionary<string, string> Bundles = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = "Ships the raylib library (https://www.raylib.com, Ramon Santamaria and contributors), zlib licence.",
        ["SQLite"] = "The SQLite database engine (public domain), built by SourceGear.",
    };

    /// <summary>LICENSES/: every shipped package's licence, read from the packages themselves (the build's list of
    /// what it ships), the .NET runtime's licence and notices, and the font's; THIRD-PARTY-NOTICES.txt says which
    /// part is under which. A part whose licence cannot be found stops the build.</summary>
    void WriteLicences(string root)
    {
        var dir = Path.Combine(root, "LICENSES");
        Directory.CreateDirectory(dir);
        var notes = new List<string>
        {
            $"Plateful {Version}: the parts this download ships and their licences (texts in this folder).",
            "",
            "DejaVu Sans Bold (the game's font): DejaVu fonts licence, DejaVu-fonts.txt.",
        };
        File.Copy(Path.Combine(Publish, "assets", "fonts", "DejaVu-LICENSE.txt"), Path.Combine(dir, "DejaVu-fonts.txt"));
        // The Chinese and Japanese fonts, where the build ships them.
        var cjk = Path.Combine(Publish, "assets", "fonts", "NotoSansCJK-LICENSE.txt");
        // Optional, unlike the DejaVu licence above, whose absence makes the copy throw.
        if (File.Exists(cjk))
        {
            notes.Add("Noto Sans CJK SC and JP Bold, subset (the Chinese and Japanese texts): SIL Open Font License 1.1, NotoSansCJK-fonts.txt.");
            File.Copy(cjk, Path.Combine(dir, "NotoSansCJK-fonts.txt"));
        }

        // Single throws unless there is exactly one such file, so a publish folder mixing two
        // programs stops here.
        var deps = Directory.GetFiles(Publish, "*.deps.json").Single();
        using var doc = JsonDocument.Parse(File.ReadAllText(deps));
        // Licence ids gathered over all packages. Several packages can share one, and the set
        // makes sure its text is copied once; a second File.Copy to the same name would throw.
        var texts = new SortedSet<string>();
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = lib.Value.GetProperty("type").GetString();
            // Keys have the form "Name/version": "Some.Package/1.2.3" splits at the first slash
            // into "Some.Package" and "1.2.3".
            var (name, version) = (lib.Name[..lib.Name.IndexOf('/')], lib.Name[(lib.Name.IndexOf('/') + 1)..]);
            // Projects are the build's own code and have no package folder to read.
            if (type == "project") continue;
            if (type == "runtimepack")
            {
                // The prefix is cut off to get the real package id:
                // "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64" is looked up as
                // "microsoft.netcore.app.runtime.linux-x64".
                var pack = Path.Combine(NuGetPackages, name["runtimepack.".Length..].ToLowerInvariant(), version);
                CopyRequired(Path.Combine(pack, "LICENSE.TXT"), Path.Combine(dir, "dotnet-LICENSE.txt"));
                CopyRequired(Path.Combine(pack, "THIRD-PARTY-NOTICES.TXT"), Path.Combine(dir, "dotnet-THIRD-PARTY-NOTICES.txt"));
                notes.Add($".NET runtime {version} (Microsoft): MIT, dotnet-LICENSE.txt; the parts it includes: dotnet-THIRD-PARTY-NOTICES.txt.");
                continue;
            }
            // NuGet stores ids and versions in lower case, which matters on a case-sensitive file
            // system.
            var folder = Path.Combine(NuGetPackages, name.ToLowerInvariant(), version.ToLowerInvariant());
            var nuspec = XDocument.Load(Path.Combine(folder, name.ToLowerInvariant() + ".nuspec"));
            // Matched by local name because the nuspec XML namespace differs between schema
            // versions.
            var meta = nuspec.Root!.Elements().First(e => e.Name.LocalName == "metadata");
            string? Field(string n) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == n)?.Value.Trim();
            var licence = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
            string line = $"{name} {version}";
            if (Field("copyright") is { Length: > 0 } c) line += $" ({c})";
            // With type "file" the element's value is a path inside the package, so that text is
            // copied under the package's name; otherwise the value is read as a licence
            // expression.
            if (licence?.Attribute("type")?.Value == "file")
            {
                var file = $"{name}-LICENSE.txt";
                CopyRequired(Path.Combine(folder, licence.Value.Trim()), Path.Combine(dir, file));
                line += $": its own licence, {file}.";
            }
            else
            {
                // The package's own expression wins, then StatedLicences; with neither, the build
                // stops rather than ship an unnamed licence.
                var expression = licence?.Value.Trim() ?? (StatedLicences.TryGetValue(name, out var stated) ? stated
                    : throw new InvalidOperationException($"the package {name} {version} names no licence: add it to the release tool's stated licences"));
                // "Unlicense OR MIT" yields "Unlicense" and "MIT". Both texts are shipped, and the
                // line ends ": Unlicense OR MIT, Unlicense.txt / MIT.txt."
                var ids = expression.Split(new[] { " OR ", " AND ", "(", ")" }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                foreach (var id in ids)
                {
                    // Checked here rather than at the copy below, so that the message can name the
                    // package.
                    if (!File.Exists(Path.Combine(Files, "licences", id + ".txt")))
                        throw new InvalidOperationException($"the package {name} {version} is under {id}, whose text the release tool lacks (files/licences/{id}.txt)");
                    texts.Add(id);
                }
                line += $": {expression}, {string.Join(" / ", ids.Select(i => i + ".txt"))}.";
            }
            if (Bundles.TryGetValue(name, out var more)) line += " " + more;
            notes.Add(line);
        }
        foreach (var id in texts) File.Copy(Path.Combine(Files, "licences", id + ".txt"), Path.Combine(dir, id + ".txt"));
        File.WriteAllLines(Path.Combine(dir, "THIRD-PARTY-NOTICES.txt"), notes);
    }

    /// <summary>
    /// Turns a missing source into an error that names it. Overwriting lets a further runtime pack
    /// write the same two dotnet files again.
    /// </summary>
    static void CopyRequired(string from, string to)
    {
        if (!File.Exists(from)) throw new InvalidOperationException($"a licence to ship is missing: {from}");
        File.Copy(from, to, overwrite: true);
    }

    // ---------------------------------------------------------------- archives

    /// <summary>A gzipped tar of the folder, its modes kept (the launcher, install.sh and the program run as they are).</summary>
    static void WriteTarGz(string folder, string archive)
    {
        // Written under a temporary name and renamed when complete, so a failed run leaves no
        // half-written archive under the final name.
        var part = archive + ".part";
        // The streams are closed before the move: disposing the gzip stream writes its last bytes.
        using (var file = File.Create(part))
        using (var gz = new GZipStream(file, CompressionLevel.SmallestSize))
            TarFile.CreateFromDirectory(folder, gz, includeBaseDirectory: true);
        File.Move(part, archive, overwrite: true);
    }

    /// <summary>A zip of the folder, each entry with its Unix mode, so the macOS program (and the Windows one under
    /// a Unix unzip) stays runnable.</summary>
    static void WriteZip(string folder, string archive)
    {
        var part = archive + ".part";
        var top = Path.GetFileName(folder);
        using (var file = File.Create(part))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        {
            // Ordinal order keeps the entry sequence the same whatever the file system or culture.
            // Listing files alone means empty folders get no entry.
            foreach (var path in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Zip entry names use forward slashes, hence the replacement for Windows paths.
                var name = top + "/" + Path.GetRelativePath(folder, path).Replace('\\', '/');
                var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
                var mode = OperatingSystem.IsWindows() ? Plain : File.GetUnixFileMode(path);
                // The high 16 bits hold the Unix mode: 755 is 0x1ED, with the file flag 0x81ED,
                // shifted 0x81ED0000. The work is done in uint because the top bit ends up set.
                entry.ExternalAttributes = (int)(((uint)mode | 0x8000u) << 16); // S_IFREG with the permission bits
                // Has to come before Open: in Create mode an entry's time can't be changed once it
                // has been opened for writing.
                entry.LastWriteTime = File.GetLastWriteTime(path);
                // Closed at the end of each pass, as Create mode allows one open entry at a time.
                using var to = entry.Open();
                using var from = File.OpenRead(path);
                from.CopyTo(to);
            }
        }
        File.Move(part, archive, overwrite: true);
    }
}
