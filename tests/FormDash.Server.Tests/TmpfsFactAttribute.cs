using System.Diagnostics;

namespace FormDash.Server.Tests;

/// <summary>A test that needs a small disk of its own to fill: a tmpfs it mounts, which needs root on Linux (as
/// .ci/run has). Elsewhere it is skipped, with the reason.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/bin/mount") && !File.Exists("/usr/bin/mount"))
            Skip = "a full disk is made with a tmpfs, which needs root on Linux";
    }
}

/// <summary>A tmpfs of <c>size</c> mounted on a folder for a test, unmounted afterwards.</summary>
public sealed class Tmpfs : IDisposable
{
    public Tmpfs(string folder, string size)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", folder);
    }

    public string Folder { get; }

    /// <summary>Fills the disk to the last byte with a file; answers its path.</summary>
    public string Fill()
    {
        var path = Path.Combine(Folder, "filler");
        var chunk = new byte[1 << 16];
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        try
        {
            while (true) file.Write(chunk);
        }
        catch (IOException) { }
        for (var size = 4096; size >= 1; size /= 2)
            try { file.Write(chunk, 0, size); file.Flush(); }
            catch (IOException) { }
        return path;
    }

    public void Dispose() => Run("umount", "-l", Folder);

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
    }
}
