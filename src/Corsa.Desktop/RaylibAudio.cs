using Corsa.Engine;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>Sound through Raylib's device; silent when there is no device.</summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    readonly bool opened;

    public RaylibAudio(bool wanted)
    {
        if (!wanted) return;
        Raylib.InitAudioDevice();
        opened = Raylib.IsAudioDeviceReady();
    }

    public bool Available => opened;

    /// <summary>Once a frame: keeps streams fed and loops going.</summary>
    public void Update() { }

    public void Dispose()
    {
        if (opened) Raylib.CloseAudioDevice();
    }
}
