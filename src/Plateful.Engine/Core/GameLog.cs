namespace Plateful.Engine;

/// <summary>The engine log: plain lines to the console, to a log file and to any capture (tests assert exact lines).</summary>
public sealed class GameLog
{
    readonly object gate = new();
    readonly List<string> captured = new();
    StreamWriter? file;

    /// <summary>Also echo lines to standard output.</summary>
    public bool Console { get; set; }

    /// <summary>Keep every line in memory (for tests).</summary>
    public bool Capture { get; set; } = true;

    /// <summary>Raised for every line, on the writing thread.</summary>
    public event Action<string>? LineWritten;

    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            if (Capture) captured.Add(line);
            if (Console) System.Console.WriteLine(line);
            file?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Detail that belongs in the file (stack traces) but not on the console.</summary>
    public void WriteFileOnly(string text)
    {
        lock (gate) file?.WriteLine(text);
    }

    public IReadOnlyList<string> Lines { get { lock (gate) return captured.ToArray(); } }

    public void Clear() { lock (gate) captured.Clear(); }

    public void Close() { lock (gate) { file?.Dispose(); file = null; } }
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
