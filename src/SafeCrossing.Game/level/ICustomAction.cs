namespace SafeCrossing.Game.Level;

/// <summary>An extra effect that an interactable object sets off when it activates.</summary>
public interface ICustomAction
{
    void OnActivation();
}
