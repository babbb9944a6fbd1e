/*
 * Carries the text, gesture and respawn choices of one reaction pop-up as plain fields without
 * logic; left untouched, they give Default, Talk and no respawn.
 */
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>Per-object settings of a reaction pop-up; scene data.</summary>
public sealed class ReactionPopupSettings : Component
{
    public ReactionPopupData.ReactionDescription reactionDescription = ReactionPopupData.ReactionDescription.Default;
    public ReactionPopupData.PilvoAnimation pilvoAnimation = ReactionPopupData.PilvoAnimation.Talk;
    public bool respawnOnClosePopup;
    public bool respawnAtPoint;
    public Transform? spawnPoint;
}
