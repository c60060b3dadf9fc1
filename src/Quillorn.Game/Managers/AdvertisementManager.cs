using System.Collections;
using Frame;
using Newtonsoft.Json;
using Services;

namespace Managers;

public enum AdTypes
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>One advertisement request: loads a card, shows it once asked, then is done with.</summary>
public interface IAdController
{
    bool CanBeShown { get; }
    bool IsShowRequested { get; }
    IEnumerator Show(object?[] args);
    void Dispose();
}

/// <summary>
/// The advertisements of the desktop game are house cards of its own (a tip, a story line, an
/// airplane's history) drawn over the end panels: the player can close one, it closes by itself, and
/// nothing waits on it. The manager keeps at most one controller per kind; a controller whose show
/// was asked for is replaced by the next load, one that was only loaded stays. Interstitials show on
/// about 60 % of the end panels and never twice within <see cref="INTERSTITIAL_SPACING"/> seconds; a
/// rewarded card watched to its end pays its reward (the campaign panel's doubled bonus).
/// </summary>
public class AdvertisementManager : Singleton<AdvertisementManager>, IInitializableController
{
    /// <summary>Seconds of play between two interstitials at least.</summary>
    public const float INTERSTITIAL_SPACING = 180f;

    public string? InitializationStatus { get; private set; }

    private readonly Dictionary<AdTypes, IAdController> _adInstanceMap = new();

    private static readonly Dictionary<AdTypes, Func<IAdController>> _adGeneratorMap = new()
    {
        [AdTypes.Interstitial] = static () => new InterstitialAdController(),
        [AdTypes.Rewarded] = static () => new RewardAdController(),
    };

    /// <summary>What is on screen and when the last interstitial was: the running engine's, so a new run starts clean.</summary>
    private sealed class CardState
    {
        public HouseCardShow? Shown;
        public double? LastInterstitialAt;
    }

    private static readonly CardState NoEngine = new();

    private static CardState State => EngineRuntime.HasCurrent ? EngineRuntime.Current.GetService(static () => new CardState()) : NoEngine;

    /// <summary>The card on screen now, or null (the end panel draws it).</summary>
    public static HouseCardShow? Shown
    {
        get => State.Shown;
        internal set => State.Shown = value;
    }

    /// <summary>When the last interstitial was shown (unscaled seconds of this run), or null.</summary>
    internal static double? LastInterstitialAt
    {
        get => State.LastInterstitialAt;
        set => State.LastInterstitialAt = value;
    }

    public short SortId => throw new InvalidOperationException("Unused!");
    public bool WasDestroyed { get; private set; }

    protected override void OnDisable() => WasDestroyed = true;

    public void Initialize()
    {
        if (InitializationStatus != null) return;
        InitializationStatus = HouseCards.Count > 0 ? "Ready" : "NoCards";
        Debug.Log("[AdvertisementManager Init result:\n" + JsonConvert.SerializeObject(new { status = InitializationStatus, cards = HouseCards.Count }) + "]");
    }

    public IAdController? Current(AdTypes type) => _adInstanceMap.GetValueOrDefault(type);

    public void Load(AdTypes type)
    {
        if (_adInstanceMap.TryGetValue(type, out var existing))
        {
            if (!existing.IsShowRequested) return;
            existing.Dispose();
        }
        _adInstanceMap[type] = _adGeneratorMap[type]();
    }

    public void Show(AdTypes type, params object?[] args)
    {
        if (_adInstanceMap.TryGetValue(type, out var c) && c.CanBeShown)
        {
            StartCoroutine(c.Show(args));
            return;
        }
        Debug.LogError("[AdvertisementManager Show request of \"" + type + "\"-ADS can't be started:\n" + (c == null ? "object is null" : JsonConvert.SerializeObject(c)));
    }

    public void Dispose(AdTypes type)
    {
        if (_adInstanceMap.TryGetValue(type, out var c)) c.Dispose();
    }

    /// <summary>The player closed the card, or its time ran out.</summary>
    public static void CloseShown()
    {
        var s = Shown;
        if (s == null) return;
        Shown = null;
        s.Close();
    }

    /// <summary>Counts the card's time down (unscaled: the flight behind stands still).</summary>
    protected override void Update()
    {
        if (Shown is { } s && s.Tick(Time.unscaledDeltaTime)) CloseShown();
    }

    internal static void ResetForTests()
    {
        Shown = null;
        LastInterstitialAt = null;
        AdControllerBase.ResetCount();
        InterstitialAdController.Draw = static () => Rng.value;
        ResetInstance();
    }
}

/// <summary>A card on screen: which card, how long it stays, and what closing it does.</summary>
public sealed class HouseCardShow
{
    public HouseCard Card { get; }
    public AdTypes Kind { get; }
    /// <summary>Seconds the card stays; a rewarded card pays only when watched this long.</summary>
    public float Duration { get; }
    public float Elapsed { get; private set; }
    private readonly Action<bool> _closed;

    internal HouseCardShow(HouseCard card, AdTypes kind, float duration, Action<bool> closed)
    {
        Card = card;
        Kind = kind;
        Duration = duration;
        _closed = closed;
    }

    public float Remaining => Math.Max(0f, Duration - Elapsed);

    internal bool Tick(float dt)
    {
        Elapsed += dt;
        return Elapsed >= Duration;
    }

    internal void Close() => _closed(Elapsed >= Duration);
}

/// <summary>What both kinds share: the request number, loading a card, disposal.</summary>
public abstract class AdControllerBase : IAdController
{
    private static ulong _requestsCount;
    protected readonly ulong _requestId;
    protected HouseCard? _card;
    protected bool _isLoaded;
    protected bool _isDisposed;

    public bool IsShowRequested { get; protected set; }

    [JsonProperty] public ulong RequestId => _requestId;
    [JsonProperty] public bool IsLoaded => _isLoaded;
    [JsonProperty] public bool IsDisposed => _isDisposed;

    protected AdControllerBase()
    {
        _requestId = ++_requestsCount;
        _card = HouseCards.Next();
        if (_card != null) _isLoaded = true;
        else Debug.Log($"[{GetType().Name} #{_requestId}] loading failed: \"no house card to show\"");
    }

    internal static void ResetCount() => _requestsCount = 0;

    /// <summary>True unless a show was asked for and the card is gone.</summary>
    public bool CanBeShown => !(IsShowRequested && (_card == null || _isDisposed));

    public abstract IEnumerator Show(object?[] args);

    public void Dispose()
    {
        if (_isDisposed || !IsShowRequested) return;
        _isDisposed = true;
    }

    protected IEnumerator WaitLoadedThenShow(AdTypes kind, float duration, Action<bool> closed)
    {
        yield return new WaitUntil(() => _isDisposed || _isLoaded);
        if (_isDisposed || _card == null)
        {
            Debug.Log($"[{GetType().Name} #{_requestId}] show request failed: it was disposed");
            yield break;
        }
        // One card at a time: a new one takes the place of any still on screen (which pays nothing).
        AdvertisementManager.CloseShown();
        AdvertisementManager.Shown = new HouseCardShow(_card, kind, duration, closed);
    }
}

public sealed class InterstitialAdController : AdControllerBase
{
    /// <summary>Seconds an interstitial card stays before it closes by itself.</summary>
    public const float DURATION = 6f;

    /// <summary>The draw that decides whether this end panel gets a card (shown at 0.6 or below).</summary>
    public static Func<float> Draw { get; set; } = static () => Rng.value;

    public override IEnumerator Show(object?[] args)
    {
        if (Draw() > 0.6f) yield break;
        double now = EngineRuntime.HasCurrent ? EngineRuntime.Current.Clock.UnscaledTimeUs / 1e6 : 0;
        if (AdvertisementManager.LastInterstitialAt is double last && now - last < AdvertisementManager.INTERSTITIAL_SPACING) yield break;
        IsShowRequested = true;
        AdvertisementManager.LastInterstitialAt = now;
        var e = WaitLoadedThenShow(AdTypes.Interstitial, DURATION, _ => Dispose());
        while (e.MoveNext()) yield return e.Current;
    }
}

public sealed class RewardAdController : AdControllerBase
{
    /// <summary>Seconds a rewarded card must stay on screen to pay.</summary>
    public const float DURATION = 5f;

    private Action? _onSuccess;

    public override IEnumerator Show(object?[] args)
    {
        IsShowRequested = true;
        _onSuccess = args is { Length: > 0 } && args[0] is Action a ? a : null;
        var e = WaitLoadedThenShow(AdTypes.Rewarded, DURATION, watched =>
        {
            if (watched) _onSuccess?.Invoke();
            else Debug.Log($"[{nameof(RewardAdController)} #{_requestId}] showing failed: \"closed before its end\"");
            Dispose();
        });
        while (e.MoveNext()) yield return e.Current;
    }
}
