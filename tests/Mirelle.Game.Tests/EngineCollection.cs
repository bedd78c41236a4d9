namespace Mirelle.Game.Tests;

/// <summary>The engine and the game keep static state (scene, clock, profile); these tests run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public class EngineCollection { }
