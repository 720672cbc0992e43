using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// A one-skin offer. In <see cref="SkinUseType.get"/> the player is given a locked skin for good, cheap ones more
/// often; in <see cref="SkinUseType.test"/> the player may wear a random locked skin for this run after a rewarded ad.
/// </summary>
public sealed class SkinTestPanel : OverlayPanel
{
    public enum SkinUseType
    {
        get = 0,
        test = 1,
    }

    /// <summary>Tag of the delayed call that gives the buttons back after a confirm.</summary>
    public const string ButtonsBackTag = "testSkin";

    public const float ButtonsBackDelay = 2.0f;

    /// <summary>Above this price a skin weighs less than 1 in the <see cref="SkinUseType.get"/> draw.</summary>
    public const int WeightBase = 100000;

    /// <summary>Turn of the rays behind the picture, in degrees a second.</summary>
    public const float RaysSpeed = 18f;

    public SkinPicture? skinImage;

    public Text? textBtn;

    /// <summary>The rays behind the picture, turning slowly.</summary>
    public Transform? rays;

    public SkinUseType useType;

    /// <summary>The skin number on offer.</summary>
    public int selectIndex;

    private Button? closeButton;
    private Button? okButton;
    private bool buttonsBackPending;

    /// <summary>Sets up a freshly opened trial overlay, as the director does after some level passes.</summary>
    public static void OpenTrial(SceneObject overlay) => overlay.GetComponent<SkinTestPanel>()?.SetPanel(SkinUseType.test);

    protected override void Awake()
    {
        closeButton = Part<Button>("Btn_x");
        okButton = Part<Button>("Btn_ok");
    }

    protected override void Update()
    {
        if (rays is not null)
        {
            rays.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -RaysSpeed * Time.UnscaledDeltaTime * MathF.PI / 180f);
        }
    }

    /// <summary>A gift closes itself without ending its delayed call, which must not outlive the buttons it gives back.</summary>
    protected override void OnDestroy() => KillButtonsBack();

    /// <summary>Chooses the skin on offer for mode <paramref name="uType"/> and shows it; with no skin locked nothing is shown.</summary>
    public void SetPanel(SkinUseType uType)
    {
        useType = uType;
        var adIcon = Part("Btn_ok/Image");
        if (uType == SkinUseType.test)
        {
            SetButtonText(Lang.Pick("试用皮肤", "試用皮膚", "Try"));
            adIcon?.SceneObject.SetActive(true);
            SkinServices.PlaySound("Sound_TurntableStop", 0.7f, 1.0f);
        }
        else
        {
            SetButtonText(Lang.Pick("立即使用", "立即使用", "Use Now"));
            adIcon?.SceneObject.SetActive(false);
        }

        var locked = RolerManager.Instance.IsNullOrDestroyed() ? [] : RolerManager.Instance.getSkinIsUnlockAll();
        if (locked.Count == 0)
        {
            skinImage?.SceneObject.SetActive(false);
            return;
        }

        selectIndex = uType == SkinUseType.test ? DrawTest(locked, SkinServices.RandomRange) : DrawGet(locked, SkinServices.RandomRange);
        skinImage?.SceneObject.SetActive(true);
        skinImage?.Show(RolerManager.Instance!.PictureOf(selectIndex));
    }

    /// <summary>Confirms: gives the skin (<see cref="SkinUseType.get"/>) or, after a rewarded ad, puts it on for this run.</summary>
    public void btn_Ok()
    {
        SetButtonsInteractable(false);
        buttonsBackPending = true;
        MUtils.Instance.DoBeforeTime(ButtonsBackTag, ButtonsBackDelay, (_, _) =>
        {
            buttonsBackPending = false;
            if (!IsDestroyed)
            {
                SetButtonsInteractable(true);
            }
        }, false, false, 0f, false);

        if (useType == SkinUseType.get)
        {
            RolerManager.Instance?.ChangeSkin(selectIndex);
            ChangeData();
            SceneObject.Destroy(SceneObject);
            return;
        }

        SkinServices.RewardedAd(isFin =>
        {
            if (!isFin || IsDestroyed)
            {
                return;
            }

            SetButtonsInteractable(true);
            RolerManager.Instance?.ChangeSkin(selectIndex);
            KillButtonsBack();
            SceneObject.Destroy(SceneObject);
        });
    }

    /// <summary>The close button: a <see cref="SkinUseType.get"/> offer is granted all the same.</summary>
    public override void Close()
    {
        KillButtonsBack();
        ChangeData();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>In <see cref="SkinUseType.get"/>: unlocks the skin on offer, makes it the saved skin and saves.</summary>
    public void ChangeData()
    {
        if (useType != SkinUseType.get)
        {
            return;
        }

        var data = GameDataManager.gameParam;
        data.skinIndex = selectIndex;
        data.skinUnlockData = UnlockFlags.Set(data.skinUnlockData, selectIndex);
        GameDataManager.Instance.writeData();
    }

    /// <summary>
    /// The trial's skin: entry r of <paramref name="locked"/> with r uniform in [0, n − 1), so the last, dearest entry
    /// is offered only when it is the only one.
    /// </summary>
    internal static int DrawTest(IReadOnlyList<SkinInfo> locked, Func<int, int, int> range)
    {
        int r = locked.Count > 1 ? range(0, locked.Count - 1) : 0;
        return locked[Math.Clamp(r, 0, locked.Count - 1)].skin;
    }

    /// <summary>
    /// The gift's skin: each entry weighs <see cref="WeightBase"/> ÷ price; r uniform in [1, W) over the total W picks the
    /// first entry whose running total reaches r. A free entry weighs as much as a 1-coin one, so it cannot divide by zero.
    /// </summary>
    internal static int DrawGet(IReadOnlyList<SkinInfo> locked, Func<int, int, int> range)
    {
        long total = 0;
        foreach (var entry in locked)
        {
            total += Weight(entry.price);
        }

        int r = total > 1 ? range(1, (int)Math.Min(total, int.MaxValue)) : 1;
        long running = 0;
        foreach (var entry in locked)
        {
            running += Weight(entry.price);
            if (running >= r)
            {
                return entry.skin;
            }
        }

        return locked[^1].skin;
    }

    private static int Weight(int price) => WeightBase / Math.Max(1, price);

    private void KillButtonsBack()
    {
        if (buttonsBackPending)
        {
            MUtils.Instance.KillDoBeforeTime(ButtonsBackTag);
            buttonsBackPending = false;
        }
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (!closeButton.IsNullOrDestroyed())
        {
            closeButton.Interactable = interactable;
        }

        if (!okButton.IsNullOrDestroyed())
        {
            okButton.Interactable = interactable;
        }
    }

    private void SetButtonText(string content)
    {
        if (textBtn is not null)
        {
            textBtn.Content = content;
        }
    }
}
