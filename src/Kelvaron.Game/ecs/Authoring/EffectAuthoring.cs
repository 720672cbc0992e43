/*
 * Lets scene objects carry the values of an effect request or a push zone into conversion. Each
 * class pairs with one component through ComponentAuthoring, and its fields repeat that
 * component's names and types.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

public sealed class VFXInputDataAuthoring : ComponentAuthoring<VFXInputDataAuthoring, VFXInputData>
{
    public VFXType type;
    public bool IsInited;
    public float scale;
}

public sealed class TriggerZoneParamAuthoring : ComponentAuthoring<TriggerZoneParamAuthoring, TriggerZoneParam>
{
    public TriggerZoneType type;
    public bool isBig;
    public bool isActive;
    public bool isForever;
    public float lifeTime;
    public float power;
    public Vector3 rot;
    public bool isCollected;
    public float floatParam;
}
