/*
 * Checks how GameObject.SendMessage finds a handler by name and passes it an argument. Probe
 * components act as receivers and write what they hear into one list, so the list shows who got a
 * message and in which order. The result tells whether a handler took the message, while an
 * argument of the wrong kind throws.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Core;

public class MessageTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    [Fact]
    public void A_message_reaches_only_the_object_it_is_sent_to()
    {
        var a = new GameObject(host.Runtime, "a");
        var b = new GameObject(host.Runtime, "b");
        b.Transform.SetParent(a.Transform);
        // Log is set before the probe is added, so hooks that run during adding write to the
        // shared list too; Clear then drops those entries.
        a.AddComponent(new Probe { Log = log });
        b.AddComponent(new Probe { Log = log });
        log.Clear();

        Assert.True(a.SendMessage("Ping"));
        Assert.True(b.SendMessage("Count", 7));
        Assert.False(a.SendMessage("NoSuchMessage"));
        Assert.Equal(new[] { "a:Ping", "b:Count 7" }, log);
    }

    [Fact]
    public void An_object_or_none_travels_as_the_argument()
    {
        var a = new GameObject(host.Runtime, "a");
        var b = new GameObject(host.Runtime, "b");
        a.AddComponent(new Probe { Log = log });
        log.Clear();

        Assert.True(a.SendMessage("Link", b));
        // The cast gives the bare null a type; the handler must still run, and it writes "none".
        Assert.True(a.SendMessage("Link", (GameObject?)null));
        Assert.Equal(new[] { "a:Link b", "a:Link none" }, log);
    }

    [Fact]
    public void A_handler_refuses_an_argument_of_another_kind()
    {
        var a = new GameObject(host.Runtime, "a");
        a.AddComponent(new Probe { Log = log });
        Assert.Throws<ArgumentException>(() => a.SendMessage("Count", true));
        Assert.Throws<ArgumentException>(() => a.SendMessage("Ping", 3));
        Assert.Throws<ArgumentException>(() => a.SendMessage("Link", 3));
        Assert.Throws<ArgumentException>(() => a.SendMessage("Count", a));
    }

    [Fact]
    public void An_inactive_object_hears_nothing()
    {
        var a = new GameObject(host.Runtime, "a");
        a.AddComponent(new Probe { Log = log });
        a.SetActive(false);
        Assert.False(a.SendMessage("Ping"));
        // The list is not cleared here and may hold lifecycle entries, so only the missing Ping is
        // checked.
        Assert.DoesNotContain("a:Ping", log);
    }
}
