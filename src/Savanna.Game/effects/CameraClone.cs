using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.effects;

/// <summary>
/// Makes its camera copy another camera's pose, culling mask and (optionally) field of view every
/// physics step. Its own camera draws layer 10 no further than 15 units.
/// </summary>
public sealed class CameraClone : Behaviour
{
    /// <summary>How near this camera draws the <see cref="Layers.Near"/> layer, in units.</summary>
    public const float NearLayerDistance = 15f;

    public Camera? Source;

    public bool CopyFOV;

    protected override void Started()
    {
        var own = Owner.Find<Camera>();
        if (own is null) return;
        var distances = new float[32];
        distances[Layers.Near] = NearLayerDistance;
        own.LayerCullDistances = distances;
    }

    protected override void PhysicsStep()
    {
        var own = Owner.Find<Camera>();
        if (!Live(Source) || own is null) return;
        if (CopyFOV) own.FieldOfView = Source!.FieldOfView;
        own.CullingMask = Source!.CullingMask;
        var from = Source.Owner;
        Owner.Position = from.Position;
        Owner.Rotation = from.Rotation;
        // The local copies win where the two objects have different parents.
        Owner.LocalRotation = from.LocalRotation;
        Owner.LocalPosition = from.LocalPosition;
    }
}
