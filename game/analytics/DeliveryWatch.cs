using Pelloran.Engine.Core;

namespace Pelloran.Game.Analytics;

/// <summary>
/// Looks once a frame at the usage events still on their way and books each answer into the event file
/// as it arrives. It lives across scene changes: an answer that comes after the screen which sent the
/// event has gone must still take the delivered records out of the file, or the next batch sends them
/// again.
/// </summary>
public sealed class DeliveryWatch : Component
{
    public const string ObjectName = "Usage Event Deliveries";

    protected override void OnCreate() => Runtime.KeepAcrossScenes(GameObject);

    protected override void OnUpdate() => Analytiks.SettleAnswered();

    // Answers that came in during the last frame are booked before the engine ends what is still running.
    protected override void OnQuit() => Analytiks.SettleAnswered();
}
