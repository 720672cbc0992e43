namespace Kelvaron.Bench.Gameplay;

/// <summary>How a <see cref="GameplayScene"/> is set up beyond the size of its crowd.</summary>
/// <param name="TemplateReach">
/// Keep the templates' chase ranges, so only the viruses near the hero chase; otherwise every virus is given
/// a reach covering the platform, the heaviest case of the chase.
/// </param>
/// <param name="PhysicsThreads">Worker threads of the physics step, 0 for the calling thread; null keeps the game's choice.</param>
/// <param name="Solver">Solver and relaxation iterations of the physics step; null keeps the engine's.</param>
/// <param name="Repeatable">The physics library's repeatable solve order (the game's), or its faster regular one.</param>
/// <param name="GeneralContacts">Send sphere pairs through the library's general contact test instead of the engine's exact one.</param>
public sealed record GameplaySetup(bool TemplateReach = false, int? PhysicsThreads = null, (int Solver, int Relaxation)? Solver = null, bool Repeatable = true,
    bool GeneralContacts = false);
