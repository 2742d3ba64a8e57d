using System.Numerics;

namespace Pelloran.Engine.Core;

/// <summary>The start of a touch between two rigid bodies, as told to each of the two objects.</summary>
public readonly record struct Contact(GameObject Other, Vector3 Point, Vector3 Normal, float RelativeSpeed);
