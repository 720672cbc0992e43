using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>
/// Decides which weapon the hero carries and remembers it in the saved data. It holds the per-weapon display
/// assets (template objects, materials with their power glow, icons, the muzzle point) and asks the simulation
/// for a new weapon with a spawn request; its own object follows the weapon entity once the controller binds it.
/// </summary>
public sealed class WeaponManager : SceneScript
{
    /// <summary>Seconds after the first frame at which the saved weapon is asked for.</summary>
    public const float StartUpDelay = 0.4f;

    /// <summary>Seconds after a change at which the controller binds this object to the new weapon.</summary>
    public const float BindingDelay = 0.2f;

    /// <summary>The number of <see cref="WeaponType"/> values, the empty hand included.</summary>
    public const int WeaponTypeCount = 5;

    public delegate void CustomFunction_ChangedWeapon(bool isForce);

    private readonly List<string> pendingCalls = [];

    public static WeaponManager? Instance { get; private set; }

    /// <summary>The muzzle point, the child "OffsetPoint"; the water gun's projectiles start from it.</summary>
    public Transform? OffsetP;

    /// <summary>Number of real weapons: the length of <see cref="WeaponPerfabs"/> less the empty hand.</summary>
    public int WeaponMaxCount = 4;

    /// <summary>One template object per <see cref="WeaponType"/> (index 0 the empty hand), each with a child "Render".</summary>
    public SceneObject?[] WeaponPerfabs = [];

    public WeaponType CurWeaponType = WeaponType.Empty;

    /// <summary>
    /// The materials of the four weapons, <see cref="WeaponType.FaceMask"/> first, whose "_Power" shows the power
    /// gauge. Unless code sets them, they are the materials the weapons' "Render" children draw with.
    /// </summary>
    public Material?[] WeaponMaterials = [];

    /// <summary>Sprite names of the weapons' icons by weapon index.</summary>
    public string[] WeaponMark = [];

    /// <summary>Sprite names of the weapons' large pictures by weapon index.</summary>
    public string[] WeaponBigMark = [];

    /// <summary>The default world's entity manager, where spawn requests go.</summary>
    [NonSerialized]
    public EntityManager? manager;

    protected override void Awake()
    {
        Instance = this;
        OffsetP = Transform.Find("OffsetPoint");
        if (OffsetP is not null)
        {
            OffsetP.LocalPosition = Vector3.Zero;
        }

        manager ??= World.DefaultGameObjectInjectionWorld?.EntityManager;
        WeaponMaxCount = Math.Max(0, WeaponPerfabs.Length - 1);
        if (WeaponMaterials.Length == 0)
        {
            WeaponMaterials = MaterialsOfRenders();
        }

        Ecs_GameHandler.WeaponManagerObject = BoundObject;
        GameManager.Links.WeaponObject = BoundObject;
        GameManager.Links.WeaponCurType = CurrentType;
        GameManager.Links.WeaponMaterials = CurrentMaterials;
    }

    protected override void Start()
    {
        foreach (var material in WeaponMaterials)
        {
            material?.SetFloat("_Power", 0f);
        }

        if (CurWeaponType == WeaponType.Empty)
        {
            var saved = GameDataManager.IsLoaded ? GameDataManager.gameParam.curWeaponType : (int)WeaponType.FaceMask;
            Later(StartUpDelay, () => ChangeWeapon(saved, false, null));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var tag in pendingCalls)
        {
            MUtils.Instance.KillDoBeforeTime(tag);
        }

        pendingCalls.Clear();
        if (Instance == this)
        {
            Instance = null;
            Ecs_GameHandler.WeaponManagerObject = null;
            GameManager.Links.WeaponObject = null;
            GameManager.Links.WeaponCurType = null;
            GameManager.Links.WeaponMaterials = null;
        }
    }

    /// <summary>
    /// Switches to weapon <paramref name="index"/>: ends the sprayer's effect, moves the muzzle, asks the simulation
    /// for the weapon, binds this object to it a moment later, saves the choice and calls
    /// <paramref name="customFunction"/> with <paramref name="isLevelPassForce"/>. An index outside the templates
    /// moves on to the next weapon kind; the weapon already carried changes nothing.
    /// </summary>
    public void ChangeWeapon(int index, bool isLevelPassForce, CustomFunction_ChangedWeapon? customFunction)
    {
        if (index < 0 || index >= WeaponPerfabs.Length)
        {
            index = ((int)CurWeaponType + 1) % WeaponTypeCount;
        }
        else if (index == (int)CurWeaponType)
        {
            return;
        }

        manager ??= World.DefaultGameObjectInjectionWorld?.EntityManager;
        if (manager is not { } em || !em.World.IsCreated)
        {
            return;
        }

        EndSprayEffect();
        CurWeaponType = (WeaponType)index;

        var template = index < WeaponPerfabs.Length ? WeaponPerfabs[index] : null;
        if (OffsetP is not null)
        {
            OffsetP.LocalPosition = template.IsNullOrDestroyed() ? Vector3.Zero : template.Transform.Find("Render")?.LocalPosition ?? Vector3.Zero;
        }

        var request = em.CreateEntity();
        em.AddComponentData(request, new SpanwerData_Weapon
        {
            type = (WeaponType)index,
            Pos = (template.IsNullOrDestroyed() ? Vector3.Zero : template.Transform.Position) + (EffectSlots.RoleObject()?.Transform.Position ?? Vector3.Zero),
            Rot = Transform.Rotation,
        });
        // The new weapon shows its own, empty gauge rather than whatever its material last showed.
        SetPowerGlow((WeaponType)index, 0f);

        Later(BindingDelay, () => Ecs_GameHandler.Instance?.NewWeaponBinding());

        if (GameDataManager.IsLoaded)
        {
            GameDataManager.gameParam.curWeaponType = index;
            GameDataManager.Instance.writeData();
        }

        customFunction?.Invoke(isLevelPassForce);
    }

    /// <summary>Sets the power glow ("_Power") of <paramref name="type"/>'s material; the empty hand has none.</summary>
    public void SetPowerGlow(WeaponType type, float power)
    {
        var slot = (int)type - 1;
        if (slot >= 0 && slot < WeaponMaterials.Length)
        {
            WeaponMaterials[slot]?.SetFloat("_Power", power);
        }
    }

    /// <summary>Ends the sprayer's spray: its effect object, its repeating loop sound and the loop that is sounding.</summary>
    public static void EndSprayEffect()
    {
        var director = GameManager.Instance;
        if (director.IsNullOrDestroyed() || director.CurWeaponVFX is not { } spray)
        {
            return;
        }

        SceneObject.Destroy(spray);
        director.CurWeaponVFX = null;
        var delayed = MUtils.Instance;
        while (delayed.TweenerList.Exists(call => call.tag == VFXCheckSystem.LoopSoundTag))
        {
            delayed.KillDoBeforeTime(VFXCheckSystem.LoopSoundTag);
        }

        if (AudioController.HasInstance && AudioController.Instance is { } audio && audio.isSoundPlaying(VFXCheckSystem.DisinfectLoopSound))
        {
            audio.SoundStop(VFXCheckSystem.DisinfectLoopSound, 0f);
        }
    }

    private static SceneObject? BoundObject() => Instance.IsNullOrDestroyed() ? null : Instance.SceneObject;

    private static WeaponType CurrentType() => Instance.IsNullOrDestroyed() ? WeaponType.Empty : Instance.CurWeaponType;

    private static IReadOnlyList<Material?>? CurrentMaterials() => Instance.IsNullOrDestroyed() ? null : Instance.WeaponMaterials;

    private Material?[] MaterialsOfRenders()
    {
        var materials = new Material?[Math.Max(0, WeaponPerfabs.Length - 1)];
        for (var i = 1; i < WeaponPerfabs.Length; i++)
        {
            var renderer = WeaponPerfabs[i].IsNullOrDestroyed() ? null : WeaponPerfabs[i]!.Transform.Find("Render")?.SceneObject.GetComponent<MeshRendererAuthoring>();
            materials[i - 1] = renderer is null ? null : RenderAssets.GetMaterial(renderer.Material, renderer.Shader, renderer.Texture);
        }

        return materials;
    }

    private void Later(float seconds, Action action)
    {
        string tag = "";
        tag = MUtils.Instance.DoBeforeTime(MUtils.DefTag, seconds, (_, _) =>
        {
            pendingCalls.Remove(tag);
            action();
        }, false, false, 0f, false);
        pendingCalls.Add(tag);
    }
}
