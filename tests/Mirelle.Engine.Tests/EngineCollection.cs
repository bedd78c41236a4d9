namespace Mirelle.Engine.Tests;

/// <summary>The engine keeps one active scene and clock; tests that touch them run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public class EngineCollection { }
