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
        Host = new HeadlessHost();
        Platform.UseNotifications(Host.World, Notifications);
        Links = TestServices.Install(Host.World);
    }

    /// <summary>The start-up steps and the services around the boot, as each test sets them.</summary>
    protected readonly TestServices Links;
    protected World World => Host.World;

    public virtual void Dispose()
    {
        Host.Dispose();
    }
}
