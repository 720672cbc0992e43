using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The weapon wheel: its six sectors show the unlocked weapons, it spins by itself when it opens, and the sector it
/// stops on is the weapon offered. The player takes it, spins again after a rewarded ad, or gives up after one.
/// </summary>
public sealed partial class ArmsTurntablePanel : TurntableSpin
{
    public const string CancelTag = "Btn_cancel";

    /// <summary>The open weapon wheel; none once it has closed.</summary>
    public static ArmsTurntablePanel? get;

    public Transform? btn_cancel;

    /// <summary>The six sectors' weapon indices (weapon kind = index + 1).</summary>
    public List<int> armsArr = [];

    /// <summary>The weapon index of the last result.</summary>
    public int armsIndex;

    public Text? Text_Title;
    public Text? Text_Again;
    public Text? Text_Close;
    public Text? Text_Exit;

    private bool closing;

    protected override void Awake()
    {
        get = this;
        // The texts follow the saved language, which a record not yet loaded would not tell.
        _ = Data;
        Text_Title = Part<Text>("Text_Title");
        Text_Again = Part<Text>("Btn_again/Text");
        Text_Close = Part<Text>("Btn_close/Text");
        Text_Exit = Part<Text>("Btn_cancel/Text");
        if (Text_Title is not null) Text_Title.Content = Lang.Pick("装备", "裝備", "ARMS");
        if (Text_Again is not null) Text_Again.Content = Lang.Pick("再转一次", "再轉一次", "TRY AGAIN");
        if (Text_Close is not null) Text_Close.Content = Lang.Pick("确定", "確認", "OK");
        if (Text_Exit is not null) Text_Exit.Content = Lang.Pick("放弃", "放棄", "Exit");
    }

    protected override void Start()
    {
        armsArr = ArrangeSectors(UnlockedWeapons(Data.weaponUnlockData, WeaponCount()), RandomSource.Range);

        zhuanPan = Part("Turntable");
        btn_again = Part("Btn_again");
        btn_close = Part("Btn_close");
        btn_cancel = Part("Btn_cancel");
        SetInteractable(btn_again, false);
        SetInteractable(btn_close, false);
        SetInteractable(btn_cancel, false);

        if (Part("Turntable/png") is { } icons)
        {
            for (int i = 0; i < icons.ChildCount && i < armsArr.Count; i++) ShowWeaponIcon(icons.GetChild(i), armsArr[i], big: false);
        }

        CurState = State.None;
        node = zhuanPan;
        ScheduleSpin(2.5f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (get == this) get = null;
    }

    public override void end()
    {
        var data = Data;
        data.turntableNum += 1;
        Save();
        int sector = ResultSector;
        if (sector < armsArr.Count) armsIndex = armsArr[sector];
        SetInteractable(btn_again, true);
        SetInteractable(btn_close, true);
        SetInteractable(btn_cancel, true);
        PlaySound("Sound_TurntableStop", 0.7f, 1.0f, 0f);
    }

    /// <summary>Takes the weapon of the last result and lets play go on.</summary>
    public override void Btn_close()
    {
        if (closing || IsSpinning) return;
        KillLater(CancelTag);
        WeaponManager.Instance?.ChangeWeapon(armsIndex + 1, false, null);
        Ecs_GameHandler.Instance?.ChangeWeaponOver(false);
        Close();
    }

    /// <summary>Spins once more after a rewarded ad; the buttons come back 3.5 s after the press unless a spin is on its way.</summary>
    public override void Btn_Again()
    {
        if (closing || IsSpinning) return;
        SetInteractable(btn_again, false);
        SetInteractable(btn_close, false);
        AdServerManager.Instance.ShowAd_Reward(isFin =>
        {
            if (!isFin || IsDestroyed || closing) return;
            Data.adsTime += 1;
            Save();
            // An ad that answers late may find the buttons already restored.
            SetInteractable(btn_again, false);
            SetInteractable(btn_close, false);
            ScheduleSpin(3.0f);
        }, false);
        Later(3.5f, () =>
        {
            if (IsSpinning) return;
            SetInteractable(btn_again, true);
            SetInteractable(btn_close, true);
        });
    }

    /// <summary>Gives the offer up after a rewarded ad; the weapon carried stays.</summary>
    public void Btn_cancel()
    {
        if (closing) return;
        SetInteractable(btn_cancel, false);
        Later(3.5f, () => SetInteractable(btn_cancel, true), CancelTag);
        AdServerManager.Instance.ShowAd_Reward(isFin =>
        {
            if (!isFin || IsDestroyed || closing) return;
            Data.adsTime += 1;
            Save();
            KillLater(CancelTag);
            Ecs_GameHandler.Instance?.ChangeWeaponOver(false);
            Close();
        }, false);
    }

    public override void Close()
    {
        if (closing) return;
        closing = true;
        if (get == this) get = null;
        base.Close();
    }

    protected override float DrawStopAngle() => RandomSource.Range(0f, 359.9f);

    /// <summary>The number of weapons there are: the weapon manager's, or every real weapon kind without one.</summary>
    public static int WeaponCount() =>
        WeaponManager.Instance is { } manager ? manager.WeaponMaxCount : WeaponManager.WeaponTypeCount - 1;

    /// <summary>The weapon indices unlocked in <paramref name="weaponUnlockData"/> among the first <paramref name="weaponCount"/>; the face mask when none is.</summary>
    public static List<int> UnlockedWeapons(string? weaponUnlockData, int weaponCount)
    {
        var unlocked = new List<int>();
        for (int i = 0; i < weaponCount; i++)
        {
            if (UnlockFlags.IsSet(weaponUnlockData, i)) unlocked.Add(i);
        }
        if (unlocked.Count == 0) unlocked.Add(0);
        return unlocked;
    }

    /// <summary>
    /// Six sectors from the unlocked weapons: six distinct ones when more than five are unlocked, otherwise every one
    /// equally often, the sectors left over filled with random repeats, all in random order.
    /// <paramref name="randomRange"/> draws an integer in [min, max).
    /// </summary>
    public static List<int> ArrangeSectors(IReadOnlyList<int> unlocked, Func<int, int, int> randomRange)
    {
        const int sectors = TurntableSpinAngles.SectorCount;
        int count = unlocked.Count;
        var pool = new List<int>(count > sectors ? count : sectors);
        if (count > sectors - 1)
        {
            pool.AddRange(unlocked);
        }
        else
        {
            int copies = sectors / count;
            for (int c = 0; c < copies; c++) pool.AddRange(unlocked);
            for (int i = copies * count; i < sectors; i++) pool.Add(unlocked[randomRange(0, count)]);
        }

        var arranged = new List<int>(sectors);
        while (arranged.Count < sectors)
        {
            int at = randomRange(0, pool.Count);
            arranged.Add(pool[at]);
            pool.RemoveAt(at);
        }
        return arranged;
    }
}
