/*
 * Checks that a frozen material throws on change, and that reading a renderer's Material swaps in
 * an unfrozen copy, so two renderers that start from one shared look can part without touching the
 * shared instance.
 */
using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_frozen_material_refuses_every_change_and_a_renderer_changes_its_own_copy_instead()
    {
        var shared = new Material("Blood", new Color(0.5f, 0f, 0f)) { Unlit = true }.Freeze();
        Assert.Throws<InvalidOperationException>(() => shared.Color = Color.White);
        Assert.Throws<InvalidOperationException>(() => shared.Emission = Color.White);
        Assert.Throws<InvalidOperationException>(() => shared.SetTextureOffset("_MainTex", Vector2.One));
        Assert.Equal(new Color(0.5f, 0f, 0f), shared.Color);

        var host = new HeadlessHost();
        var a = host.Runtime.CreateObject("a").Add<MeshRenderer>();
        var b = host.Runtime.CreateObject("b").Add<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material makes the copy: from then on a.SharedMaterial returns it, with the 0.5
        // offset, while b still holds the frozen instance and its zero offset.
        a.Material!.SetTextureOffset("_MainTex", new Vector2(0f, 0.5f));

        Assert.False(a.Material.IsFrozen);
        Assert.True(a.Material.Unlit);
        Assert.Equal(new Vector2(0f, 0.5f), a.SharedMaterial!.TextureOffset);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }
}
