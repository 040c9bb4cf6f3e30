using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>The process environment as native libraries see it (Environment.SetEnvironmentVariable does not reach it on Unix).</summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    public static bool Has(string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));
        var p = getenv(name);
        return p != IntPtr.Zero && Marshal.PtrToStringUTF8(p) is { Length: > 0 };
    }
}
