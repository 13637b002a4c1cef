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
        AddSystem(kit, SystemOrder.Input);
        return kit;
    }

    private UiSystem CreateUi()
    {
        var ui = new UiSystem(this);
        AddSystem(ui, SystemOrder.Interface);
        return ui;
    }

    private AudioSystem CreateAudio()
    {
        var audio = new AudioSystem(this);
        AddSystem(audio, SystemOrder.Audio);
        return audio;
    }
}
