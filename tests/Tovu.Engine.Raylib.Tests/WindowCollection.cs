namespace Tovu.Engine.Raylib.Tests;

/// <summary>One app and one window at a time: tests that open either share this collection.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;
