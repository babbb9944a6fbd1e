/*
 * A second component named Twin, which makes the short name ambiguous.
 */
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Scenes.Twins.Right;

internal sealed class Twin : Component;
