namespace SafeCrossing.Engine.Interface;

/// <summary>One canvas of the finished draw list: its graphics are <see cref="Count"/> items from <see cref="Start"/>.</summary>
public readonly record struct CanvasDraw(Canvas Canvas, int Start, int Count);
