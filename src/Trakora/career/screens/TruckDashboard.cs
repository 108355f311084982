using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.World.Vehicle;

namespace Trakora.Career.Screens;

/// <summary>
/// The row of gauges (fuel, truck health, goods health, driver energy). The goods gauge shows only while goods are
/// loaded; with <see cref="hideObject"/> set the row fades out while that object is shown.
/// </summary>
public class TruckDashboardLayout : Behaviour
{
    public CanvasGroup? canvasGroup;
    public SceneObject? hideObject;
    public List<TruckDashboardUnit> unitList = new();

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (unitList.Count == 0) unitList = GetComponentsInChildren<TruckDashboardUnit>(true).ToList();
    }

    protected override void Update()
    {
        var pc = PlayerController.Instance;
        if (pc is null) return;
        foreach (var u in unitList)
            if (u && u.valueType == TruckDashboardUnit.ValueType.GoodsHealth && u.SceneObject.ActiveSelf != pc.isLoadGoods)
                u.SceneObject.SetActive(pc.isLoadGoods);
        if (hideObject is not null && canvasGroup is not null)
        {
            float target = hideObject.ActiveInHierarchy ? 0f : 1f;
            canvasGroup.Alpha += (target - canvasGroup.Alpha) * Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        }
    }
}

/// <summary>
/// One gauge: a bar in steps of 20 % and the percentage, red at 10 % and below. When the value crosses a tenth the
/// gauge pulses, and at the low tenths the matching warning voice plays.
/// </summary>
public class TruckDashboardUnit : Behaviour
{
    public enum ValueType { Fuel = 0, Health = 1, GoodsHealth = 2, PlayerEnergy = 3 }

    public static readonly Color Warning = UISkin.Danger;

    public Image? bar;
    public Text? perText;
    public ValueType valueType;
    public float lastValue = -1f;
    public float currentValue = -1f;

    protected override void Update()
    {
        var pc = PlayerController.Instance;
        if (pc?.truckData is not { } truck) return;
        var (value, max) = Read(valueType, truck);
        Apply(value, max);
    }

    /// <summary>The gauge's value and maximum for a vehicle record.</summary>
    public static (float Value, float Max) Read(ValueType type, TruckData truck) => type switch
    {
        ValueType.Fuel => (truck.fuel, truck.maxFuel),
        ValueType.Health => (truck.health, truck.maxHealth),
        ValueType.GoodsHealth => JobsDataManager.CurrentJobData is { } job ? (job.goodsHealth, 100f) : (1f, 1f),
        _ => (DataManager.PlayerEngrgy, DataManager.PlayerEngrgyMax),
    };

    /// <summary>The whole percentage a value of a maximum shows (rounded up; below 0 counts as 0).</summary>
    public static int Percent(float value, float max) => max > 0 ? (int)MathF.Ceiling(Math.Max(value, 0f) * 100f / max) : 0;

    /// <summary>The bar's fill for a percentage: steps of 20 %.</summary>
    public static float BarFill(int percent) => Math.Clamp(percent / 20 * 20 / 100f, 0f, 1f);

    internal void Apply(float value, float max)
    {
        currentValue = max > 0 ? Math.Max(value, 0f) / max : 0f;
        int percent = Percent(value, max);
        if (bar is not null) bar.FillAmount = BarFill(percent);
        if (perText is not null)
        {
            var text = percent.ToString(Economy.CareerFormats.Ui) + "%";
            if (perText.Value != text) perText.Value = text;
            perText.Color = currentValue <= 0.1f ? Warning : Color.White;
        }
        if (lastValue >= 0 && MathF.Ceiling(lastValue * 10f) != MathF.Ceiling(currentValue * 10f))
        {
            Pulse();
            int tenth = (int)MathF.Ceiling(currentValue * 10f);
            if (Voice(valueType, tenth) is { } voice) GameSoundManager.PlayOneShot(voice);
        }
        lastValue = currentValue;
    }

    /// <summary>The warning voice at a new tenth: at 0 and at 1 to 4 (none for goods).</summary>
    public static string? Voice(ValueType type, int tenth)
    {
        if (tenth == 0)
            return type switch { ValueType.PlayerEnergy => "疲劳驾驶", ValueType.Health => "车辆故障", ValueType.Fuel => "油量不足", _ => null };
        if (tenth is >= 1 and <= 4)
            return type switch { ValueType.PlayerEnergy => "请勿疲劳驾车", ValueType.Health => "发生损坏", ValueType.Fuel => "油量过低", _ => null };
        return null;
    }

    private void Pulse()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.ScaleTo(1.2f, 0.2f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine).OnComplete(() => { if (IsAlive) Transform.LocalScale = Vector3.One; });
    }
}
