namespace Zelvo.Demos;

/// <summary>One demonstration scene: its resource name and the title its list shows.</summary>
public readonly record struct DemoScene(string Scene, string Title);
