using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The spin of a wheel overlay: it speeds up for <see cref="AcceleateTime"/> to <see cref="velocity"/> degrees a second,
/// runs until <see cref="StopMove"/> has drawn a stop angle and at least <see cref="_minTime"/> has passed, then eases
/// onto the stop angle and calls <see cref="OnFinish"/> once.
/// </summary>
public abstract class TurntableSpin : OverlayPanel
{
    public enum State
    {
        None = 0,
        Start = 1,
        Prepared = 2,
        End = 3,
    }

    public delegate void OnFinishCallback();

    /// <summary>The wheel, the child "Turntable".</summary>
    public Transform? zhuanPan;

    public Transform? btn_again;
    public Transform? btn_close;

    public float AcceleateTime = 1.0f;
    public float _minTime = 2.0f;
    public int velocity = 3000;

    /// <summary>The rotating object.</summary>
    public Transform? node;

    private readonly List<string> pendingCalls = [];
    private OnFinishCallback? onFinish;
    private State _state;
    private float _endAngle;
    private float restAngle;
    private float _tmpAngle;
    private float _time;
    private float _factor;
    private bool spinScheduled;

    public event OnFinishCallback OnFinish
    {
        add => onFinish += value;
        remove => onFinish -= value;
    }

    public State CurState
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>The stop angle of the slow-down; setting a draw v stores −720 − (|v| mod 360).</summary>
    public float EndAngle
    {
        get => _endAngle;
        set => _endAngle = TurntableSpinAngles.StopAngleFor(value);
    }

    /// <summary>A spin is on its way: scheduled, running or slowing down.</summary>
    public bool IsSpinning => spinScheduled || _state != State.None;

    /// <summary>The sector the wheel pays for its stop angle, which is where the finished wheel rests.</summary>
    public int ResultSector => TurntableSpinAngles.SectorAt(_endAngle);

    public void SetOnFinishCallback(OnFinishCallback onFinish) => this.onFinish += onFinish;

    public void StartMove()
    {
        _time = 0f;
        _state = State.Start;
        PlaySound("Sound_WaitTurntable", 0.8f, 1.0f, 0.1f);
    }

    /// <summary>Draws the stop angle; only a running spin can be asked to stop.</summary>
    public void StopMove()
    {
        if (_state is not (State.Start or State.Prepared)) return;
        EndAngle = DrawStopAngle();
        _state = State.Prepared;
    }

    /// <summary>The wheel's current angle as a clockwise turn, in (−360, 0].</summary>
    public float GetCurClockwiseAngle() =>
        node is null ? 0f : TurntableSpinAngles.ClockwiseOf(node.LocalEulerAngles.Z);

    /// <summary>Handles a finished spin.</summary>
    public abstract void end();

    public abstract void Btn_Again();

    public abstract void Btn_close();

    /// <summary>The random draw v whose stop angle <see cref="EndAngle"/> keeps.</summary>
    protected abstract float DrawStopAngle();

    protected override void Update() => Advance(Time.DeltaTime);

    protected override void OnDestroy()
    {
        foreach (var tag in pendingCalls.ToArray()) MUtils.Instance.KillDoBeforeTime(tag);
        pendingCalls.Clear();
        onFinish = null;
    }

    /// <summary>Starts a spin after 0.5 s and stops it after <paramref name="stopAfter"/> s, with <see cref="end"/> to follow.</summary>
    protected void ScheduleSpin(float stopAfter)
    {
        spinScheduled = true;
        Later(0.5f, StartMove);
        Later(stopAfter, StopMove);
        SetOnFinishCallback(end);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> unless this overlay is gone by then.</summary>
    protected void Later(float seconds, Action action, string tag = MUtils.DefTag)
    {
        string used = "";
        used = MUtils.Instance.DoBeforeTime(tag, seconds, (_, _) =>
        {
            pendingCalls.Remove(used);
            if (!IsDestroyed) action();
        }, false, false, 0f, false);
        pendingCalls.Add(used);
    }

    protected void KillLater(string tag)
    {
        if (pendingCalls.Remove(tag)) MUtils.Instance.KillDoBeforeTime(tag);
    }

    protected static void SetInteractable(Transform? button, bool interactable)
    {
        if (button?.GetComponent<CanvasGroup>() is { } group) group.Interactable = interactable;
    }

    protected static void PlaySound(string name, float volume, float pitch, float fadeIn)
    {
        if (Data.isSound) AudioController.Instance?.SoundPlay(name, volume, pitch, fadeIn);
    }

    protected static void Save() => GameDataManager.Instance.writeData();

    /// <summary>The saved record, loaded when absent.</summary>
    protected static _gameData Data
    {
        get
        {
            if (!GameDataManager.IsLoaded) GameDataManager.Instance.loadData();
            return GameDataManager.gameParam;
        }
    }

    private void Advance(float dt)
    {
        if (_state == State.None || node is null) return;
        _time += dt;

        if (_state == State.End)
        {
            _tmpAngle += (restAngle - _tmpAngle) * Math.Clamp(2f * dt, 0f, 1f);
            SetAngle(_tmpAngle);
            if (MathF.Abs(_tmpAngle - restAngle) > 1.0f) return;

            // The wheel settles exactly where it rests, inside the sector it pays, not anywhere within a degree of it.
            _tmpAngle = restAngle;
            SetAngle(restAngle);
            _state = State.None;
            spinScheduled = false;
            var finished = onFinish;
            onFinish = null;
            finished?.Invoke();
            return;
        }

        _factor = MathF.Min(_time / AcceleateTime, 1f);
        node.Rotate(new Vector3(0f, 0f, -_factor * velocity * dt));
        if (_state == State.Prepared && _time > _minTime)
        {
            _state = State.End;
            _tmpAngle = GetCurClockwiseAngle();
            restAngle = TurntableSpinAngles.RestingAngle(_endAngle);
        }
    }

    private void SetAngle(float degrees) => node!.LocalRotation = Rotations.FromEuler(0f, 0f, degrees);
}
