using System.Runtime.InteropServices;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// A test that opens the real game window. It is skipped, with the reason, only when the machine has no OpenGL
/// at all (Mesa's EGL and DRI drivers missing); with them present a failing window fails the test.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    internal static readonly string? Missing = FindMissingOpenGl();

    public WindowFactAttribute()
    {
        if (Missing != null) Skip = Missing;
    }

    private static string? FindMissingOpenGl()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests run on Linux with Mesa";
        if (!NativeLibrary.TryLoad("libEGL.so.1", out var egl))
            return "no OpenGL here: libEGL.so.1 is missing (install libegl-mesa0 and libgl1-mesa-dri)";
        NativeLibrary.Free(egl);
        string[] driverFolders = { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" };
        bool hasDriver = driverFolders.Any(f => Directory.Exists(f) && Directory.EnumerateFiles(f, "*_dri.so").Any());
        return hasDriver ? null : "no OpenGL here: Mesa's DRI drivers are missing (install libgl1-mesa-dri)";
    }
}

/// <summary>A table of cases that open the real game window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.Missing != null) Skip = WindowFactAttribute.Missing;
    }
}
