using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;

namespace Pelloran.Game.Games.Common;

/// <summary>What the card machinery asks of a card's or a slot's rigid body, in one place.</summary>
public static class CardBody
{
    /// <summary>The speed a released card starts falling with, so it settles at once rather than floating down.</summary>
    public static readonly Vector3 DropVelocity = new(0, -10, 0);

    public static Rigidbody? Of(GameObject obj) => obj.GetComponent<Rigidbody>();

    public static bool IsKinematic(GameObject obj) => Of(obj)?.IsKinematic ?? true;

    public static void SetKinematic(GameObject obj, bool kinematic)
    {
        var body = Of(obj);
        if (body != null) body.IsKinematic = kinematic;
    }

    /// <summary>Lets the card fall from where it is: dynamic, gravity on, straight down, no spin.</summary>
    public static void Drop(GameObject obj)
    {
        var body = Of(obj);
        if (body == null) return;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Velocity = DropVelocity;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    /// <summary>Lets a card and every card lying on it fall from where they are.</summary>
    public static void DropPile(GameObject root)
    {
        foreach (var body in InHierarchy(root)) Drop(body.GameObject);
    }

    /// <summary>Holds a card and every card lying on it still while they are carried: kinematic, gravity off.</summary>
    public static void HoldPileKinematic(GameObject root)
    {
        foreach (var body in InHierarchy(root))
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
    }

    /// <summary>A card in the hand: it and everything lying on it dynamic but weightless and still, so nothing falls off.</summary>
    public static void HoldStill(GameObject root)
    {
        foreach (var body in InHierarchy(root))
        {
            body.IsKinematic = false;
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The card keeps its turn from now on: it may move but not tip over or spin.</summary>
    public static void FreezeRotation(GameObject obj)
    {
        var body = Of(obj);
        if (body != null) body.Constraints |= RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The rigid bodies of an object and everything lying on it, hidden ones included.</summary>
    public static int CountInHierarchy(GameObject root) => PhysicsWorld.RigidbodyCount(root, includeInactive: true);

    public static List<Rigidbody> InHierarchy(GameObject root) => root.GetComponentsInChildren<Rigidbody>(includeInactive: true);

    /// <summary>Frees a card for the win: gravity, no constraints, then the blast.</summary>
    public static void Blast(GameObject obj, float force, Vector3 centre, float radius, float upwards)
    {
        var body = Of(obj);
        if (body == null) return;
        body.UseGravity = true;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.None;
        body.WakeUp();
        body.AddExplosionForce(force, centre, radius, upwards);
    }
}
