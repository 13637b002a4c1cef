using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.effects;

/// <summary>Scrolls the main texture of its object's own material along the texture's vertical axis with game time.</summary>
public sealed class TexturePan : Behaviour
{
    /// <summary>Texture units a second of game time.</summary>
    public float scrollSpeed = 1f;

    private MeshRenderer? rend;

    protected override void Started() => rend = Owner.Find<MeshRenderer>();

    protected override void Frame()
    {
        var material = rend?.Material;
        material?.SetTextureOffset("_MainTex", new Vector2(0f, Clock.GameTime * scrollSpeed));
    }
}
