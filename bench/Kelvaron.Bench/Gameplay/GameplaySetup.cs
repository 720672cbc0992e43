namespace Kelvaron.Bench.Gameplay;

/// <summary>How a <see cref="GameplayScene"/> is set up beyond the size of its crowd.</summary>
/// <param name="TemplateReach">
/// Keep the templates' chase ranges, so only the viruses near the hero chase; otherwise every virus is given
/// a reach covering the platform, the heaviest case of the chase.
/// </param>
/// <param name="PhysicsThreads">0 steps the physics on the calling thread, as the game does; otherwise its worker count.</param>
/// <param name="Solver">Solver and relaxation iterations of the physics step; null keeps the engine's.</param>
/// <param name="Repeatable">The physics library's repeatable solve order (the game's), or its faster regular one.</param>
public sealed record GameplaySetup(bool TemplateReach = false, int PhysicsThreads = 0, (int Solver, int Relaxation)? Solver = null, bool Repeatable = true);
