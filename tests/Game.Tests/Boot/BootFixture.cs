using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Boot;

/// <summary>A fresh headless world at 60 fps with the boot hooks and device services at their defaults.</summary>
public abstract class BootFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly MemoryNotificationService Notifications = new();

    protected BootFixture()
    {
        BootSteps.Reset();
        Host = new HeadlessHost();
        Platform.UseNotifications(Host.World, Notifications);
    }

    protected World World => Host.World;

    public virtual void Dispose()
    {
        BootSteps.Reset();
        Host.Dispose();
    }
}
