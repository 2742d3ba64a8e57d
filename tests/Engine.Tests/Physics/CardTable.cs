using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Physics;

namespace Pelloran.Engine.Tests.Physics;

/// <summary>A headless table: a static ground box whose top is at y = 0, and cards to put on it.</summary>
public sealed class CardTable
{
    public const float Thickness = 0.02f;
    public const float PileStep = 0.025f;

    /// <summary>Cards lie in their local x-y plane; turned a quarter about x they lie flat on the table.</summary>
    public static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public CardTable()
    {
        Host = new HeadlessHost(new RuntimeOptions { StrictExceptions = true });
        Ground = new GameObject(Runtime, "ground");
        Ground.Transform.Position = new Vector3(0, -1, 0);
        Ground.AddComponent(new BoxCollider { Size = new Vector3(40, 2, 40) });
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public GameObject Ground { get; }

    public GameObject Card(Vector3 position, string name = "card", int layer = 0)
    {
        var card = new GameObject(Runtime, name) { Layer = layer };
        card.Transform.SetPositionAndRotation(position, Flat);
        card.AddComponent(new BoxCollider { Size = new Vector3(2f, 2.8f, Thickness) });
        card.AddComponent<Rigidbody>();
        card.AddComponent<ContactLog>();
        return card;
    }

    /// <summary>Cards lying flat one above the other, the lowest on the table.</summary>
    public List<GameObject> Pile(int count, Vector3 at)
    {
        var pile = new List<GameObject>();
        for (int i = 0; i < count; i++)
            pile.Add(Card(at + new Vector3(0, Thickness / 2 + PileStep * i, 0), $"pile{i}"));
        return pile;
    }

    public static Rigidbody Body(GameObject obj) => obj.GetComponent<Rigidbody>()!;

    public static ContactLog Log(GameObject obj) => obj.GetComponent<ContactLog>()!;
}
