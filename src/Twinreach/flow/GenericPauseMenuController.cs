using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>The pause menu. <see cref="menuIsOpen"/> is true while it is shown; hands and the undo stack ignore input then.</summary>
public sealed partial class GenericPauseMenuController : Component
{
    [ThreadStatic] public static bool menuIsOpen;

    public static readonly GameEvent<bool> SetSkipButtonInteractible = new(nameof(SetSkipButtonInteractible));

    public static readonly GameEvent<bool, bool> SetLevelSelectButtonInteractible = new(nameof(SetLevelSelectButtonInteractible));
}
