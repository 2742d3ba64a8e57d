using Pelloran.Engine.Core;

namespace Pelloran.Engine.Tests.Physics;

/// <summary>Writes down every contact its object is told of.</summary>
public sealed class ContactLog : Component
{
    public List<Contact> Contacts { get; } = new();

    public int With(GameObject other) => Contacts.Count(c => c.Other == other);

    protected internal override void OnContact(Contact contact) => Contacts.Add(contact);
}
