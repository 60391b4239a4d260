namespace Roost.Tests;

/// <summary>Finds the programs some tests start as separate processes (built beside this project).</summary>
public static class ChildPrograms
{
    /// <summary>The dotnet host that runs these tests, or the one on PATH.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// The built dll of a project of the repository (e.g. "src/Roost.Desktop", "Roost.dll"), for the same
    /// configuration and target framework as this test assembly.
    /// </summary>
    public static string Find(string projectFolder, string dllName)
    {
        // .../tests/Roost.Tests/bin/<Configuration>/<tfm>
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)) ?? "Debug";
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var candidates = new[] { Path.Combine(here, dllName), Path.Combine(root, projectFolder, "bin", configuration, tfm, dllName) };
        var found = candidates.FirstOrDefault(File.Exists);
        Assert.True(found != null, $"{dllName} was not built; looked at: " + string.Join(", ", candidates));
        return found!;
    }
}
