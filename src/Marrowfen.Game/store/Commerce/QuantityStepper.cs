using LibOwner.UIFramework;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Brimlet;

/// <summary>The two ways a quantity steps: buying and exchanging, or opening what is owned.</summary>
public enum StepperRule
{
    /// <summary>Bounded by the bound and by 99, never below 1; minus is any name that holds the word.</summary>
    Purchase,

    /// <summary>Bounded by the number owned, even 0; minus is only the name itself.</summary>
    PropUse,
}

/// <summary>
/// The quantity stepper of the store's dialogs: a tap steps once on release; a hold steps first after a
/// second and a tenth, then every tenth of a second, and once more on release.
/// </summary>
public sealed class QuantityStepper(StepperRule rule)
{
    public const string MinusName = "Trans_Minus";
    public const float delayTime = 1.0f;
    public const float changeTime = 0.1f;
    public const int MaxCount = 99;

    public const string MinusNormal = "Common/common_btn_number_minus_normal";
    public const string MinusDisabled = "Common/common_btn_number_minus_disabled";
    public const string PlusNormal = "Common/common_btn_number_plus_normal";
    public const string PlusDisabled = "Common/common_btn_number_plus_disabled";

    public StepperRule Rule { get; } = rule;
    public int ProductCount { get; set; } = 1;
    public int canBuyCount { get; private set; }
    public bool minusPointDown { get; private set; }
    public bool addPointDown { get; private set; }
    public bool IsSpeedChange { get; private set; }
    public float timer { get; private set; }

    /// <summary>Runs after every step, so the dialog can draw the count and prices.</summary>
    public Action? Changed { get; set; }

    private IDisposable? m_Disposable;

    public void Reset(int bound)
    {
        ProductCount = 1;
        canBuyCount = bound;
        minusPointDown = addPointDown = IsSpeedChange = false;
        timer = 0;
    }

    public bool IsMinus(string? name) =>
        name is not null
        && (Rule == StepperRule.PropUse ? name == MinusName : name.Contains(MinusName));

    public void Press(string? name)
    {
        if (IsMinus(name))
            minusPointDown = true;
        else
            addPointDown = true;
    }

    public void Release()
    {
        timer = 0;
        var held = (minusPointDown, addPointDown);
        minusPointDown = addPointDown = false;
        if (held.minusPointDown)
            Step(minus: true);
        else if (held.addPointDown)
            Step(minus: false);
        IsSpeedChange = false;
        Changed?.Invoke();
    }

    public void Tick(float seconds)
    {
        if (!minusPointDown && !addPointDown)
            return;
        timer += seconds;
        if (!IsSpeedChange)
        {
            if (timer < delayTime)
                return;
            IsSpeedChange = true;
            timer = 0;
            return;
        }
        if (timer < changeTime)
            return;
        timer = 0;
        Step(minusPointDown);
        Changed?.Invoke();
    }

    private void Step(bool minus) => ProductCount = minus ? Math.Max(ProductCount - 1, 1) : Up();

    private int Up()
    {
        if (Rule == StepperRule.PropUse)
            return Math.Min(ProductCount + 1, canBuyCount);
        var cap = Math.Min(canBuyCount, MaxCount);
        return Math.Min(ProductCount + 1, cap <= 0 ? 1 : cap);
    }

    public bool MinusEnabled => ProductCount > 1;

    public bool PlusEnabled =>
        Rule == StepperRule.PropUse
            ? ProductCount < canBuyCount
            : ProductCount <= MaxCount - 1 && ProductCount < canBuyCount;

    /// <summary>Draws the two buttons' pictures for the current count.</summary>
    public void DrawButtons(Image? minus, Image? plus)
    {
        CommerceKit.Show(minus, CommerceKit.LoadSprite(MinusEnabled ? MinusNormal : MinusDisabled));
        CommerceKit.Show(plus, CommerceKit.LoadSprite(PlusEnabled ? PlusNormal : PlusDisabled));
    }

    /// <summary>Puts the press and release handlers on each of the given pictures.</summary>
    public void Attach(IEnumerable<Node?> targets)
    {
        foreach (var target in targets)
        {
            if (target is null)
                continue;
            var trigger = UIEventTrigger.Get(target);
            var name = target.Name;
            trigger.onDown = e => Press(e.Pressed?.Name ?? name);
            trigger.onUp = _ => Release();
        }
    }

    public static void Detach(IEnumerable<Node?> targets)
    {
        foreach (var target in targets)
            if (target?.Get<UIEventTrigger>() is { } trigger)
                trigger.onDown = trigger.onUp = null;
    }

    /// <summary>Follows the frame clock while the dialog shows.</summary>
    public void Run()
    {
        m_Disposable?.Dispose();
        m_Disposable = Observable
            .EveryUpdate()
            .Subscribe(this, static (_, s) => s.Tick(EngineHost.Current.Time.Delta));
    }

    public void Stop()
    {
        m_Disposable?.Dispose();
        m_Disposable = null;
        minusPointDown = addPointDown = IsSpeedChange = false;
        timer = 0;
    }
}
