using Savanna.Runtime.Audio;
using Savanna.Runtime.Input;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>What the renderer draws: cameras, lights, meshes, lines, highlights, sky and fog.</summary>
    public RenderWorld Rendering { get; } = new();

    /// <summary>The user interface: layout, the selected control, pointer and keyboard handling.</summary>
    public UiSystem Ui => _ui ??= CreateUi();

    private UiSystem? _ui;

    /// <summary>Named virtual inputs, keys, touches and the cursor.</summary>
    public InputKit Input => _input ??= CreateInput();

    private InputKit? _input;

    /// <summary>Audio sources, the listener volume and pause.</summary>
    public AudioSystem Audio => _audio ??= CreateAudio();

    private AudioSystem? _audio;

    private InputKit CreateInput()
    {
        var kit = new InputKit(this);
        AddSystem(kit);
        return kit;
    }

    private UiSystem CreateUi()
    {
        // The interface reads this frame's pointer and keys, so the input kit must be polled before it.
        _ = Input;
        var ui = new UiSystem(this);
        AddSystem(ui);
        return ui;
    }

    private AudioSystem CreateAudio()
    {
        var audio = new AudioSystem(this);
        AddSystem(audio);
        return audio;
    }
}
