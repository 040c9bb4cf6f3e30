using Corsa.Engine.Hosting;

namespace Corsa.Recording;

/// <summary>Something a script did between frames that is not finger or key input: a store write or a scene load.
/// A recording keeps it with the frame that followed, so a replay does it at the same point.</summary>
public sealed record RecordedAction(string Kind, string Key, int IntValue = 0, string? Text = null)
{
    public const string SetInt = "int", SetString = "string", Delete = "delete", Load = "load";

    public static RecordedAction ForSetInt(string key, int v) => new(SetInt, key, v);
    public static RecordedAction ForSetString(string key, string v) => new(SetString, key, 0, v);
    public static RecordedAction ForDelete(string key) => new(Delete, key);
    public static RecordedAction ForLoad(string scene) => new(Load, scene);

    public void Apply(GameHost host)
    {
        switch (Kind)
        {
            case SetInt: host.Store.SetInt(Key, IntValue); break;
            case SetString: host.Store.SetString(Key, Text ?? ""); break;
            case Delete: host.Store.DeleteKey(Key); break;
            case Load: host.Scenes.LoadScene(Key); break;
        }
    }
}
