using System.Runtime.InteropServices;

namespace Corsa.Engine.Storage;

/// <summary>What a path names, following links: the store reads regular files only, since a pipe or a
/// device at its path would hang the game or never end.</summary>
public static class FileKinds
{
    public enum Kind { Missing, Regular, Folder, Other }

    public static Kind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            var k = UnixKind(path);
            if (k != null) return k.Value;
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    // The runtime's own native layer reports the file type in a layout it defines for every platform
    // (flags, then mode), so no struct stat of a particular libc is needed here.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    const int TypeMask = 0xF000, Regular = 0x8000, Directory_ = 0x4000;

    static Kind? UnixKind(string path)
    {
        try
        {
            var status = new byte[512];
            if (Stat(path, status) != 0)
                return File.Exists(path) || Directory.Exists(path) ? null : Kind.Missing;
            int mode = BitConverter.ToInt32(status, 4);
            return (mode & TypeMask) switch
            {
                Regular => Kind.Regular,
                Directory_ => Kind.Folder,
                _ => Kind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
