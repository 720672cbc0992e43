namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>How long after the hero has fallen the run is over.</summary>
    public const float GameOverDelay = 1.0f;

    /// <summary>
    /// Seconds after the hero's fall began by which it has fallen: a free fall to the depth that ends it takes under
    /// three. A hero that lands on something below the platforms (a piece lowered by its motion) never gets that deep,
    /// and the run would stay dead with no way on; once this has passed its fall counts as complete.
    /// </summary>
    public const float FallCompleteTimeout = 5.0f;

    private bool playerFallRaised;

    // Delayed calls that belong to the scene of the run that raised them: the game over and the coin showers.
    private readonly List<string> pendingCalls = [];

    /// <summary>Play started with the first touch; the touch event's arguments.</summary>
    public event EventHandler? OnGameStarted;

    /// <summary><see cref="GameOverDelay"/> after <see cref="OnPlayerFall"/>, with its argument.</summary>
    public event EventHandler<EcsParam_EventArgs>? OnGameOver;

    /// <summary>A shot started (<c>IntParamA</c> 0, while playing) or ended (1); <c>BoolParam</c>: strong.</summary>
    public event EventHandler<EcsParam_EventArgs>? OnWeaponShoot;

    /// <summary>The virus movement system's event, relayed unchanged while playing.</summary>
    public event EventHandler? OnVirusBePushed;

    /// <summary>A virus began to fall while playing; <c>FloatParam</c>: the level's fallen ratio.</summary>
    public event EventHandler<EcsParam_EventArgs>? OnVirusFallBegin;

    /// <summary>A virus has fallen while playing; <c>IntParamA</c>: its type parameter.</summary>
    public event EventHandler<EcsParam_EventArgs>? OnVirusFall;

    /// <summary>The hero began to fall while playing; the state is now <see cref="GameStateData.State.Dead"/>.</summary>
    public event EventHandler<EcsParam_EventArgs>? OnPlayerFallBegin;

    /// <summary>The hero has fallen, in any state.</summary>
    public event EventHandler<EcsParam_EventArgs>? OnPlayerFall;

    /// <summary>The weapon's power changed; <c>FloatParam</c>: the power after the change.</summary>
    public event EventHandler<EcsParam_EventArgs>? OnWeaponPowerAdd;

    /// <summary>A checkpoint or final point was passed; the argument carries the level's fallen viruses and ratio.</summary>
    public event EventHandler<ItemCollisionSystem.ItemCollision_EventArgs>? OnLevelPass;

    /// <summary>An item other than the two points was touched while playing, or a bridge barrier opened or was passed.</summary>
    public event EventHandler<ItemCollisionSystem.ItemCollision_EventArgs>? OnItemCollision;

    private void OnTouchDown(object? sender, EventArgs e)
    {
        if (!IsHomePanelInGame() || !TryGetState(out var gameState))
        {
            return;
        }

        switch (gameState.state)
        {
            case GameStateData.State.Pause:
                SetState(GameStateData.State.Playing);
                break;
            case GameStateData.State.WaitingToStart:
                playerFallRaised = false;
                SetState(GameStateData.State.Playing);
                SetSystemsEnabled(true);
                OnGameStarted?.Invoke(this, e);
                break;
        }
    }

    private static bool IsHomePanelInGame()
    {
        if (ReadHomePanel is not { } read)
        {
            return false;
        }

        var (curState, isReady) = read();
        return curState == "Game" && isReady;
    }

    private void OnVirusBePushedHandler(object? sender, EventArgs e)
    {
        if (IsPlaying())
        {
            OnVirusBePushed?.Invoke(this, e);
        }
    }

    private void OnVirusFallHandler(object? sender, EcsParam_EventArgs e)
    {
        if (IsPlaying())
        {
            OnVirusFall?.Invoke(this, e);
        }
    }

    private void OnPlayerFallBeginHandler(object? sender, EcsParam_EventArgs e)
    {
        if (!IsPlaying())
        {
            return;
        }

        SetState(GameStateData.State.Dead);
        OnPlayerFallBegin?.Invoke(this, e);
        Later(FallCompleteTimeout, () =>
        {
            if (!playerFallRaised) OnPlayerFallHandler(this, new EcsParam_EventArgs());
        });
    }

    private void OnPlayerFallHandler(object? sender, EcsParam_EventArgs e)
    {
        // The judge reports the hero's fall once per run; only the timeout above could make a second.
        if (playerFallRaised || !TryGetState(out _))
        {
            return;
        }

        playerFallRaised = true;
        OnPlayerFall?.Invoke(this, e);
        Later(GameOverDelay, () => OnGameOver?.Invoke(this, e));
    }

    private void Later(float seconds, Action action)
    {
        var tag = "";
        tag = MUtils.Instance.DoBeforeTime(MUtils.DefTag, seconds, (_, _) =>
        {
            pendingCalls.Remove(tag);
            action();
        }, false, false, 0f, false);
        pendingCalls.Add(tag);
    }

    // A game over still pending when its scene goes away would end the next scene's run, and late coins would
    // drop into it.
    private void KillPendingCalls()
    {
        foreach (var tag in pendingCalls)
        {
            MUtils.Instance.KillDoBeforeTime(tag);
        }

        pendingCalls.Clear();
    }

    private void OnVirusFallBeginHandler(object? sender, EcsParam_EventArgs e)
    {
        if (!TryGetState(out var gameState) || gameState.state != GameStateData.State.Playing)
        {
            return;
        }

        e.FloatParam = (float)gameState.curLevelVirusKilledCount / gameState.curLevelVirusCreatedCount;
        OnVirusFallBegin?.Invoke(this, e);
        OpenFrontBarrierWhenDue(e.FloatParam);
        ChargePower(e.IntParamA);
    }

    private void OnWeaponShootHandler(object? sender, EcsParam_EventArgs e)
    {
        if (weaponInputQuery.CalculateEntityCount() != 1 || !TryGetState(out var gameState))
        {
            return;
        }

        switch (e.IntParamA)
        {
            case 1:
                OnWeaponShoot?.Invoke(this, e);
                ApplyShotEndRules(e);
                break;
            case 0 when gameState.state == GameStateData.State.Playing:
                OnWeaponShoot?.Invoke(this, e);
                ApplyShotStartRules(e);
                break;
        }
    }

    private void OnItemCollisionHandler(object? sender, ItemCollisionSystem.ItemCollision_EventArgs e)
    {
        if (!IsPlaying())
        {
            return;
        }

        if (e.itemType is ItemType.CheckPoint or ItemType.FinalPoint)
        {
            PassLevel(e);
        }
        else
        {
            OnItemCollision?.Invoke(this, e);
        }
    }
}
