namespace Plateful.Engine;

/// <summary>
/// The engine log: plain lines to the console, to a log file and to any capture (tests assert exact lines).
/// The console and the capture see every line as written. The file is for the player to send us after a long
/// session, so it stays small: each line carries its time, a run of repeats (a line written every frame, or
/// a few such lines taking turns) is kept once with a count, and past <see cref="MaxFileBytes"/> the file is renamed to
/// "NAME.1", replacing the older one, and a new file starts.
/// </summary>
public sealed class GameLog
{
    public const long DefaultMaxFileBytes = 1 << 20;

    readonly object gate = new();
    readonly List<string> captured = new();
    LogFile? file;

    /// <summary>Also echo lines to standard output.</summary>
    public bool Console { get; set; }

    /// <summary>Keep every line in memory (for tests).</summary>
    public bool Capture { get; set; } = true;

    /// <summary>Size at which the log file is rotated.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>The time written in front of each line of the file.</summary>
    internal Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Raised for every line, on the writing thread.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Appends to <paramref name="path"/> from now on; throws when the file cannot be opened.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            file = new LogFile(full, this);
        }
    }

    public void Write(string line)
    {
        string? trouble;
        lock (gate)
        {
            if (Capture) captured.Add(line);
            if (Console) System.Console.WriteLine(line);
            trouble = ToFile(f => f.Line(line));
        }
        LineWritten?.Invoke(line);
        if (trouble != null) Write(trouble);
    }

    /// <summary>Detail that belongs in the file (stack traces) but not on the console.</summary>
    public void WriteFileOnly(string text)
    {
        string? trouble;
        lock (gate) trouble = ToFile(f => f.Detail(text));
        if (trouble != null) Write(trouble);
    }

    /// <summary>A file that fails (full disk, removed folder) is dropped rather than failing every frame; returns the line that says so.</summary>
    string? ToFile(Action<LogFile> write)
    {
        if (file == null) return null;
        try
        {
            write(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var path = file.Path;
            file.Abandon();
            file = null;
            return $"Log file \"{path}\" cannot be written ({e.Message.TrimEnd('.')}); logging to the console only";
        }
    }

    public IReadOnlyList<string> Lines { get { lock (gate) return captured.ToArray(); } }

    public void Clear() { lock (gate) captured.Clear(); }

    /// <summary>Writes any pending repeat count and closes the file.</summary>
    public void Close()
    {
        lock (gate)
        {
            ToFile(f => f.Dispose());
            file = null;
        }
    }

    /// <summary>The log file: timestamps, collapsed repeats, and one rotated predecessor.</summary>
    sealed class LogFile : IDisposable
    {
        const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

        /// <summary>
        /// Longest cycle of messages that collapses: a fault with its stack trace every frame is two, and two
        /// per-frame lines of different scripts interleave.
        /// </summary>
        const int LongestCycle = 8;

        readonly GameLog owner;
        FileStream? stream;
        long size;

        // The last messages written (lines and details alike), newest last.
        readonly List<string> recent = new(LongestCycle);
        // A run repeating the last `period` messages: whole repeats counted, a repeat under way held back.
        int period, cycles;
        readonly List<string> partial = new();
        DateTime lastRepeat;

        public LogFile(string path, GameLog owner)
        {
            Path = path;
            this.owner = owner;
            OpenStream();
            if (size >= owner.MaxFileBytes) Rotate();
        }

        public string Path { get; }

        void OpenStream()
        {
            stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            size = stream.Length;
        }

        public void Line(string line) => Message(line);

        public void Detail(string text) => Message(text);

        void Message(string text)
        {
            if (period > 0)
            {
                if (text == recent[recent.Count - period + partial.Count])
                {
                    lastRepeat = owner.Clock();
                    partial.Add(text);
                    if (partial.Count == period)
                    {
                        cycles++;
                        partial.Clear();
                    }
                    return;
                }
                EndRun();
            }
            // The shortest cycle that this message would repeat.
            for (int p = 1; p <= recent.Count; p++)
            {
                if (recent[^p] != text) continue;
                period = p;
                lastRepeat = owner.Clock();
                partial.Add(text);
                if (p == 1)
                {
                    cycles = 1;
                    partial.Clear();
                }
                return;
            }
            Emit(text);
        }

        /// <summary>Writes the count of a run and any repeat it broke off in the middle.</summary>
        void EndRun()
        {
            if (period == 0) return;
            if (cycles > 0)
            {
                var what = period == 1 ? "the message above" : $"the {period} messages above";
                Write($"({what} repeated {cycles} more time{(cycles == 1 ? "" : "s")})", lastRepeat);
            }
            var broken = partial.ToArray();
            period = cycles = 0;
            partial.Clear();
            foreach (var text in broken) Emit(text, lastRepeat);
        }

        void Emit(string text, DateTime? at = null)
        {
            Write(text, at ?? owner.Clock());
            if (recent.Count == LongestCycle) recent.RemoveAt(0);
            recent.Add(text);
        }

        void Write(string text, DateTime at)
        {
            var stamp = at.ToString(TimeFormat, System.Globalization.CultureInfo.InvariantCulture);
            var sb = new System.Text.StringBuilder(text.Length + TimeFormat.Length + 2);
            foreach (var l in text.Split('\n')) sb.Append(stamp).Append(' ').Append(l.TrimEnd('\r')).Append('\n');
            var bytes = System.Text.Encoding.UTF8.GetBytes(sb.ToString());
            if (size > 0 && size + bytes.Length > owner.MaxFileBytes) Rotate();
            stream!.Write(bytes);
            stream.Flush();
            size += bytes.Length;
        }

        void Rotate()
        {
            stream!.Dispose();
            stream = null;
            File.Move(Path, Path + ".1", overwrite: true);
            OpenStream();
        }

        public void Dispose()
        {
            if (stream == null) return;
            EndRun();
            stream.Dispose();
            stream = null;
        }

        /// <summary>Closes without writing anything more.</summary>
        public void Abandon()
        {
            try { stream?.Dispose(); }
            catch (IOException) { }
            stream = null;
        }
    }
}

/// <summary>The current world's log.</summary>
public static class Log
{
    public static void Write(string line)
    {
        if (World.HasCurrent) World.Current.Log.Write(line);
        else System.Console.WriteLine(line);
    }
}
