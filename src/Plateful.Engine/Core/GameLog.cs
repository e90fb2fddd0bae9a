namespace Plateful.Engine;

/// <summary>
/// The engine log: plain lines to the console, to a log file and to any capture (tests assert exact lines).
/// The console and the capture see every line as written, each on one line (control characters escaped) and cut at
/// <see cref="MaxLineChars"/>. The file is for the player to send us after a long session, so it stays small: each
/// line carries the time it was written, a run of repeats (a line written every frame, a few lines taking turns in
/// any pattern) is kept once with a count, and past <see cref="MaxFileBytes"/> the file is renamed to "NAME.1",
/// replacing the older one, and a new file starts.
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

    /// <summary>Longest line kept, and longest detail (a stack trace): a value logged whole (a 10 MB stored text) must
    /// not fill the file.</summary>
    public const int MaxLineChars = 2000, MaxDetailChars = 16_000;

    /// <summary>Longest value <see cref="Value"/> leaves whole.</summary>
    public const int MaxValueChars = 200;

    /// <summary>
    /// A value for a log line (a stored text, a key name, a name from a file or the network): control characters
    /// written as escapes, so it can never start a line of its own, and cut to <see cref="MaxValueChars"/>.
    /// </summary>
    public static string Value(string? value) => Escape(value ?? "", MaxValueChars, keepNewlines: false);

    /// <summary>The text with control characters escaped (newlines kept when asked) and, past <paramref name="max"/>
    /// characters, cut with a note of how much is left out.</summary>
    static string Escape(string text, int max, bool keepNewlines)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i], keepNewlines)) i++;
        if (i == text.Length && text.Length <= max) return text;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 16);
        sb.Append(text, 0, Math.Min(i, max));
        i = Math.Min(i, max);
        for (; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, keepNewlines)) sb.Append(c);
            else sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) });
        }
        if (i < text.Length)
            sb.Append("… (").Append((text.Length - i).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    static bool NeedsEscape(char c, bool keepNewlines) =>
        c < ' ' ? !(keepNewlines && c is '\n' or '\r') : c is '\u007f' or '\u0085' or '\u2028' or '\u2029' || c is >= '\u0080' and < '\u00a0';

    public void Write(string line)
    {
        line = Escape(line ?? "", MaxLineChars, keepNewlines: false);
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
        text = Escape(text ?? "", MaxDetailChars, keepNewlines: true);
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

        readonly GameLog owner;
        readonly RepeatCollapser collapser;
        FileStream? stream;
        long size;

        public LogFile(string path, GameLog owner)
        {
            Path = path;
            this.owner = owner;
            collapser = new RepeatCollapser(Write);
            OpenStream();
            if (size >= owner.MaxFileBytes) Rotate();
        }

        public string Path { get; }

        void OpenStream()
        {
            stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            size = stream.Length;
        }

        public void Line(string line) => collapser.Add(line, owner.Clock());

        public void Detail(string text) => collapser.Add(text, owner.Clock());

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
            collapser.Flush();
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

/// <summary>
/// Writes a stream of messages with runs of repeats kept once with a count: a block of up to
/// <see cref="LongestCycle"/> messages said again and again, whatever repeats inside it (a line every frame; a few
/// lines taking turns, A,A,B,B; the offline retries' rounds), is written once and then
/// "(the N messages above repeated K more times)". A message is held back only while it may be the start of such a
/// repeat; one that turns out not to be is written with the time it was said, as is every line. A count is stamped
/// with the time of the last repeat it counts, and a run that goes on for long writes its count every
/// <see cref="CountEvery"/>, so a killed game loses at most that much of it.
/// </summary>
internal sealed class RepeatCollapser
{
    /// <summary>Longest block that collapses: the offline retries' round of lines, a fault with its stack trace.</summary>
    public const int LongestCycle = 32;
    public static readonly TimeSpan CountEvery = TimeSpan.FromMinutes(30);

    readonly Action<string, DateTime> write;
    // The last messages dealt with (written, or counted in a run), newest last; at most LongestCycle.
    readonly List<string> history = new(LongestCycle + 1);
    // Messages held back: the part of a repeat under way, or the start of what may become one.
    readonly List<(string Text, DateTime At)> held = new();
    // A run repeating the last `period` messages of the history: whole repeats counted since the count was last written.
    int period, cycles;
    DateTime lastRepeat, countWritten;

    public RepeatCollapser(Action<string, DateTime> write) => this.write = write;

    public void Add(string text, DateTime at)
    {
        if (period > 0)
        {
            if (text == history[history.Count - period + held.Count])
            {
                held.Add((text, at));
                if (held.Count == period)
                {
                    foreach (var h in held) Remember(h.Text);
                    held.Clear();
                    cycles++;
                    lastRepeat = at;
                    if (at - countWritten >= CountEvery) WriteCount();
                }
                return;
            }
            // The run is over: its count, then what it broke off in the middle, looked at afresh.
            WriteCount();
            period = 0;
            var broken = held.ToArray();
            held.Clear();
            foreach (var (t, a) in broken) Add(t, a);
        }
        Fresh(text, at);
    }

    /// <summary>A message outside any run: held while some block of the history could be repeating, else written.</summary>
    void Fresh(string text, DateTime at)
    {
        held.Add((text, at));
        int alive = 0;
        for (int p = held.Count; p <= history.Count; p++)
        {
            if (!Repeats(p)) continue;
            if (p == held.Count)
            {
                // A whole repeat of the last p messages: a run starts.
                foreach (var h in held) Remember(h.Text);
                held.Clear();
                period = p;
                cycles = 1;
                lastRepeat = at;
                countWritten = at;
                return;
            }
            alive++;
        }
        if (alive > 0) return;
        // Not the start of a repeat after all: the oldest held message is written, the rest looked at again.
        var first = held[0];
        var rest = held.Skip(1).ToArray();
        held.Clear();
        Emit(first.Text, first.At);
        foreach (var (t, a) in rest) Add(t, a);
    }

    /// <summary>Whether the held messages repeat the history's block of length p from its start.</summary>
    bool Repeats(int p)
    {
        int start = history.Count - p;
        for (int i = 0; i < held.Count; i++)
            if (held[i].Text != history[start + i]) return false;
        return true;
    }

    void Emit(string text, DateTime at)
    {
        write(text, at);
        Remember(text);
    }

    void Remember(string text)
    {
        history.Add(text);
        if (history.Count > LongestCycle) history.RemoveAt(0);
    }

    void WriteCount()
    {
        if (cycles == 0) return;
        var what = period == 1 ? "the message above" : $"the {period} messages above";
        write($"({what} repeated {cycles} more time{(cycles == 1 ? "" : "s")})", lastRepeat);
        cycles = 0;
        countWritten = lastRepeat;
    }

    /// <summary>Writes the count of a run under way and every message held back (the log is closing).</summary>
    public void Flush()
    {
        if (period > 0)
        {
            WriteCount();
            period = 0;
        }
        foreach (var (t, a) in held) Emit(t, a);
        held.Clear();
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
