using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The listeners of one world's screen-framework events; each world keeps its own.</summary>
internal sealed class FrameworkEvents
{
    public Action<IUI>? Closed;
    public Action<UIPopupBase>? PopupEnabled;
    public Action<UIPopupBase>? PopupDestroyed;
    public Action<UIType>? UIDisplayed;
    public Action? MaterialRefresh;
    public Action<UIPopupType>? NewPopupOpened;

    public static FrameworkEvents Of(World world) => world.Services.GetOrAdd<FrameworkEvents>();
    public static FrameworkEvents Current => Of(World.Current);
}
