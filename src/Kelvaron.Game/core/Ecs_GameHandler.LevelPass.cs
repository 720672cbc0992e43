using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>How far a bridge barrier moves out of the way when it opens or closes.</summary>
    public const float BarrierShift = 100f;

    public const string WeaponUnlockPanelPath = "Pref/UI/WeaponUnlockPanel";

    /// <summary>Coins the final point showers.</summary>
    public const int FinalPointCoins = 10;

    /// <summary>
    /// The hero reached a checkpoint or the final point: the level counters move on, coins are showered, the
    /// final point starts the weapon change, and the barrier behind closes.
    /// </summary>
    private void PassLevel(ItemCollisionSystem.ItemCollision_EventArgs e)
    {
        var before = gameStateQuery.GetSingleton<GameStateData>();
        int curLevel;
        if (GameDataManager.IsLoaded)
        {
            curLevel = ++GameDataManager.gameParam.curLevel;
            GameDataManager.Instance.writeData();
        }
        else
        {
            curLevel = before.curMapIndex + 1;
        }

        e.IntParamA = before.curLevelVirusKilledCount;
        e.IntParamB = before.curLevelVirusCreatedCount;
        e.FloatParam = (float)e.IntParamA / e.IntParamB;
        OnLevelPass?.Invoke(this, e);

        // Asked after the director has heard of the pass: it moves its per-level counts on when it does.
        var count = GameManager.Instance?.GetCurLevelVirusCount() ?? 0;
        var end = before.curLevelEndPos;
        if (MapManager.Instance is { } map)
        {
            map.RemoveEndPoint();
            end = map.GetEndPoint();
        }

        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var gameState = gameStateQuery.GetSingleton<GameStateData>();
        gameState.state = GameStateData.State.Playing;
        gameState.curMapIndex = curLevel;
        gameState.curRolePos = e.pos;
        gameState.curLevelEndPos = end;
        gameState.curLevelVirusCreatedCount = count;
        gameState.curLevelVirusKilledCount = 0;
        gameStateQuery.SetSingleton(gameState);

        var isFinalPoint = e.itemType == ItemType.FinalPoint;
        ScheduleCoinShower(e.pos, e.EntityIndex, isFinalPoint, e.FloatParam);
        if (isFinalPoint)
        {
            SetState(GameStateData.State.ChangeWeapon);
            OfferWeapon();
        }

        CloseBarrierBehind(e);
    }

    // The item system always sends both barrier slots; a point built without one of its barriers has the null
    // entity there, and only the barriers that exist are moved, reported and removed.
    private void CloseBarrierBehind(ItemCollisionSystem.ItemCollision_EventArgs e)
    {
        if (e.controlChild.Length < 2)
        {
            return;
        }

        var near = e.controlChild[0];
        if (DstManager.HasComponent<Translation>(near))
        {
            var position = DstManager.GetComponentData<Translation>(near).Value;
            DstManager.SetComponentData(near, new Translation { Value = position - new Vector3(0f, BarrierShift, 0f) });
            DstManager.AddComponent<Tag_Inited>(near);
            DstManager.RemoveComponent<Tag_WaitInited>(near);
        }

        var far = e.controlChild[1];
        if (!DstManager.HasComponent<Translation>(far))
        {
            return;
        }

        e.isPoint = false;
        e.itemType = ItemType.Block_Behind;
        e.pos = DstManager.GetComponentData<Translation>(far).Value;
        OnItemCollision?.Invoke(this, e);
        DstManager.DestroyEntity(far);
    }

    /// <summary>Opens the near barrier of the hero's bridge at the first fall that brings the level to its threshold.</summary>
    private void OpenFrontBarrierWhenDue(float fallenRatio)
    {
        if (ClosedFrontBarrier() is { } closed && fallenRatio >= closed.Threshold)
        {
            OpenFrontBarrier(closed.Bridge, closed.Barrier);
        }
    }

    /// <summary>The hero's bridge while its near barrier waits for falls to open, with the barrier and its threshold.</summary>
    private (BridgeCheckSystemPartB.ItemParam_EventArgs Bridge, Entity Barrier, float Threshold)? ClosedFrontBarrier()
    {
        if (Ecs_MapHandler.Instance is not { BridgeItems: [var bridge, ..] })
        {
            return null;
        }

        var threshold = bridge.itemParam.floatParam;
        var barrier = bridge.itemParam.controlChildEntity_A;
        if (threshold <= 0f || bridge.changeTimes != 0 || !DstManager.HasComponent<Translation>(barrier))
        {
            return null;
        }

        return (bridge, barrier, threshold);
    }

    private void OpenFrontBarrier(BridgeCheckSystemPartB.ItemParam_EventArgs bridge, Entity barrier)
    {
        var position = DstManager.GetComponentData<Translation>(barrier).Value;
        OnItemCollision?.Invoke(this, new ItemCollisionSystem.ItemCollision_EventArgs { itemType = ItemType.Block_Front, pos = position });
        DstManager.SetComponentData(barrier, new Translation { Value = position + new Vector3(0f, BarrierShift, 0f) });
        bridge.changeTimes += 1;
    }

    // With every weapon unlocked the spin wheel offers one; otherwise the unlock panel shows how many are left.
    private static void OfferWeapon()
    {
        var locked = CountLockedWeapons?.Invoke() ?? 0;
        if (locked < 1)
        {
            ShowArms?.Invoke();
            return;
        }

        var parent = CoverPanel.Instance is { IsDestroyed: false } home ? home.Transform.Parent : null;
        var template = Resources.Load<SceneObject>(WeaponUnlockPanelPath);
        if (parent is null || template is null)
        {
            return;
        }

        var panel = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        if (panel.RectTransform is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        StartWeaponUnlockPanel?.Invoke(panel, locked * 0.25f);
    }
}
