namespace FormDash.Desktop;

/// <summary>One laid-out line: a range of the text and its width at the layout's size.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
