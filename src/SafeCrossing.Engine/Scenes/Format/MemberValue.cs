using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>A scene setting of a component and how to make its value; Where names it in messages.</summary>
internal sealed record MemberValue(SceneMember Member, ValueRecipe Recipe, string Where);
