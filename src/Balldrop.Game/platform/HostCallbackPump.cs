using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Lives on the "Global" node and hands the desktop host's queued callbacks over once per frame.</summary>
internal sealed class HostCallbackPump : Component
{
    public DesktopHostTool? Host;

    public override void Update() => Host?.Deliver(Clock.FrameCount, Node);
}
