using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Level;

/// <summary>Returns to the menu of the current presentation one second after activation.</summary>
public sealed class InteractableBackAction : Component, ICustomAction
{
    public void OnActivation() => ApplicationController.Instance?.LoadMenuScene();
}
