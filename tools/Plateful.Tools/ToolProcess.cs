using System.Diagnostics;

namespace Plateful.Tools;

/// <summary>Starts this tool again as a child process: the engine keeps class-wide state, so work side by side runs
/// in processes of its own.</summary>
static class ToolProcess
{
    /// <summary>The tool's own program beside its assembly, or the dotnet host running the assembly, so a child
    /// starts the same way whether the tool runs from the command line or inside a test.</summary>
    public static ProcessStartInfo Command(params string[] args)
    {
        string assembly = typeof(ToolProcess).Assembly.Location;
        string program = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        bool direct = File.Exists(program);
        var info = new ProcessStartInfo(direct ? program : Plateful.StoreTestKit.BadStores.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (!direct) info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
