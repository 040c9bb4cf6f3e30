/*
 * Calls libc directly to silence native error output for a while and to test environment
 * variables. QuietStandardError points descriptor 2 at /dev/null and returns a Restore holding a
 * duplicate of the old target, which disposing puts back. The switch is process-wide, so other
 * threads' error output is lost meanwhile too.
 */
using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>The process environment as native libraries see it (Environment.SetEnvironmentVariable does not reach it on Unix).</summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    /// <summary>Sends the process's native standard error to /dev/null until disposed (Linux only; elsewhere a no-op).</summary>
    public static IDisposable QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            // Text still buffered must go out before descriptor 2 changes, or it would be lost.
            Console.Error.Flush();
            int saved = dup(2);
            int devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || devNull < 0) return new Restore(saved);
            dup2(devNull, 2);
            // Descriptor 2 now keeps /dev/null open by itself.
            close(devNull);
            return new Restore(saved);
        }
        catch (DllNotFoundException) { return new Restore(-1); }
        catch (EntryPointNotFoundException) { return new Restore(-1); }
    }

    sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
            // Makes a second Dispose return early instead of closing a number the process may have
            // reused.
            saved = -1;
        }
    }

    public static bool Has(string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));
        var p = getenv(name);
        // A variable set to an empty string counts as absent, as in the managed branch.
        return p != IntPtr.Zero && Marshal.PtrToStringUTF8(p) is { Length: > 0 };
    }
}
