/// <summary>The answer of a screen that answers only "done".</summary>
public readonly record struct Done;
