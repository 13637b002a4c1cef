using Savanna.Scenes.Levels;

namespace Savanna.Scenes.Animals;

/// <summary>An animal kind: its model and the designer's values its templates carry.</summary>
internal sealed class AnimalKind
{
    public required int Slot { get; init; }

    /// <summary>The name of its copies, as the player would say it.</summary>
    public required string Name { get; init; }

    public required AnimalModel Model { get; init; }

    /// <summary>A lion roams between waypoints on the walkable grid; the others wander on their own.</summary>
    public bool IsLion => AnimalSlots.IsLion(Slot);

    public int Hp { get; init; } = 100;

    /// <summary>Base score a kill hands to the score keeper.</summary>
    public int Score { get; init; } = 10;

    // Lions.
    public bool CanAttack { get; init; }

    public float Staytime { get; init; } = 5f;

    public float WalkSpeed { get; init; } = 1.4f;

    public float RunSpeed { get; init; } = 8f;

    // Wanderers.
    public float Speed { get; init; } = 3f;

    /// <summary>Radius and height of the upright capsule a wanderer moves as.</summary>
    public float CapsuleRadius { get; init; } = 0.5f;

    public float CapsuleHeight { get; init; } = 1.4f;

    /// <summary>
    /// Mass of the dead body, kilograms. Heavy enough that a bullet's push (its force as an impulse)
    /// tips the body over rather than throwing it across the plain.
    /// </summary>
    public float DeadMass { get; init; } = 450f;
}
