using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Scenes.Twins.Left;

// Shares its short name with Right.Twin, so files must name it in full.
internal sealed class Twin : Component;
