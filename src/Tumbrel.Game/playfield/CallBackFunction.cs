namespace Tumbrel;

/// <summary>The parameterless callback of animation completions, removals and chained screens.</summary>
public delegate void CallBackFunction();
