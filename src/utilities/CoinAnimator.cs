using System.Collections;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Tweens;
using Duskhand.Platform.UI;

namespace TALMOR;

/// <summary>How <see cref="CoinAnimator"/> spawns its coins.</summary>
public enum CoinSimulationType
{
    /// <summary>One after another from the origin, each flying off as it appears.</summary>
    Linear = 0,

    /// <summary>All gather at random places first, then fly together.</summary>
    Crowd = 1,

    /// <summary>Each appears at a random place and flies off after a short pause.</summary>
    Both = 2,
}

/// <summary>
/// Shows a reward as coin pictures on the canvas flying to a destination (typically the currency counter), each
/// arrival giving the destination a small scale shake. Every <see cref="AnimateCoins"/> call runs its own stream; the
/// coins stay in the scene, inactive after landing. Timing, counts and sizes are the component's settings.
/// </summary>
public class CoinAnimator : Singleton<CoinAnimator>
{
    public const string CoinImageName = "CoinImage";
    private const float CrowdGatherSeconds = 1f;

    // Set in the scene.
    internal SceneObject? _coinImagePrefab;
    internal Transform? _canvas;
    internal Transform? _destination;
    internal Transform? _origin;
    internal RectTransform? _customArea;
    internal Sprite? _coinSprite;
    internal CoinSimulationType _coinSimulationType = CoinSimulationType.Crowd;
    internal bool _useCustomArea;
    internal bool _usePrefab;
    internal bool _useDefaultSize;
    internal bool _shouldBeInsideTheArea;
    internal Vector2 _size;
    internal Vector3 _shakeAmount = new(0.125f, 0.125f, 0);
    internal int _amount = 10;
    internal float _delay = 0.2f;
    internal float _timeToReachDestination = 0.2f;
    internal bool _ignoreTimeScale;

    /// <summary>The spawn area's size, computed at creation.</summary>
    internal float Width;
    internal float Height;

    /// <summary>The template built at creation when no prefab is used.</summary>
    internal SceneObject? _coinImage;

    public float GetWidth => Width;

    public float GetHeight => Height;

    private float RandomX => Rng.Range(-Width * 0.5f, Width * 0.5f);

    private float RandomY => Rng.Range(-Height * 0.5f, Height * 0.5f);

    protected override void OnAwake()
    {
        base.OnAwake();
        if (!_usePrefab)
        {
            CreateImagePrefab();
        }
        else if (!_coinImagePrefab.IsLive())
        {
            Log.Error("Coin Image Prefab is null.");
            Enabled = false;
            return;
        }
        if (_useCustomArea && !_customArea.IsLive())
        {
            Log.Error("You want to use custom area but the area field is empty.");
            Enabled = false;
            return;
        }
        FindCanvasArea();
    }

    /// <summary>Starts one stream of coins in the configured pattern and returns at once.</summary>
    public void AnimateCoins()
    {
        switch (_coinSimulationType)
        {
            case CoinSimulationType.Linear:
                StartRoutine(QueueSimulation());
                break;
            case CoinSimulationType.Crowd:
                StartRoutine(CrowdSimulation());
                break;
            case CoinSimulationType.Both:
                StartRoutine(MixSimulation());
                break;
        }
    }

    // The template is kept outside the scene, so it is neither drawn nor found nor saved; copies go under the parent.
    private void CreateImagePrefab()
    {
        if (_coinSprite is null) Log.Error("Coin Sprite is empty.");
        var template = SceneObject.Template(CoinImageName);
        var rect = template.Add<RectTransform>();
        var image = template.Add<Image>();
        image.Sprite = _coinSprite;
        image.PreserveAspect = true;
        image.BlocksPointer = false;
        var size = _useDefaultSize && _coinSprite is not null ? new Vector2(_coinSprite.Width, _coinSprite.Height) : _size;
        rect.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        template.SetActive(false);
        _coinImage = template;
    }

    private void FindCanvasArea()
    {
        if (!_canvas.IsLive())
        {
            var scaler = Get<CanvasScaler>() ?? Objects.FindFirst<CanvasScaler>();
            if (scaler is null)
            {
                Log.Error("Please drag the main canvas of the scene to _canvas.");
                return;
            }
            _canvas = scaler.Transform;
        }
        if (_useCustomArea)
        {
            var area = _customArea!.Size;
            Width = area.X;
            Height = area.Y;
        }
        else if (_canvas.Owner.Get<CanvasScaler>() is not null)
        {
            Width = CanvasArea.Size.X;
            Height = CanvasArea.Size.Y;
        }
        else
        {
            Log.Error("Please drag the main canvas of the scene to _canvas.");
            return;
        }
        if (!_shouldBeInsideTheArea) return;
        var coin = _useDefaultSize ? CoinSize(_coinImage) : _size;
        Width -= coin.X * 0.5f;
        Height -= coin.Y * 0.5f;
    }

    private static Vector2 CoinSize(SceneObject? coin) => coin?.Get<RectTransform>()?.Size ?? Vector2.Zero;

    /// <summary>What every pattern shares: its wait, its coins, the template and the parent they are copied under.</summary>
    private sealed class Stream
    {
        public required WaitSeconds Wait;
        public required SceneObject?[] Coins;
        public required SceneObject? Template;
        public required Transform? Parent;
    }

    private Stream Begin() => new()
    {
        Wait = new WaitSeconds(_delay),
        Coins = new SceneObject?[Math.Max(0, _amount)],
        Template = _usePrefab ? _coinImagePrefab : _coinImage,
        Parent = _useCustomArea && _customArea.IsLive() ? _customArea.Transform : _canvas,
    };

    private static SceneObject? Spawn(Stream stream, int index)
    {
        if (!stream.Template.IsLive()) return null;
        var coin = Objects.Instantiate(stream.Template, stream.Parent);
        stream.Coins[index] = coin;
        coin.SetActive(true);
        return coin;
    }

    private void PlaceAtRandom(SceneObject? coin)
    {
        if (coin?.Get<RectTransform>() is not { } rect) return;
        var x = RandomX;
        var y = RandomY;
        rect.AnchoredPosition = new Vector2(x, y);
    }

    private void Fly(SceneObject? coin, float delay)
    {
        if (!coin.IsLive() || !_destination.IsLive()) return;
        Tween.MoveTo(coin, _destination.Position, _timeToReachDestination, new TweenOptions
        {
            Delay = delay,
            Ease = EaseType.Linear,
            IgnoreTimeScale = _ignoreTimeScale,
            OnComplete = nameof(ShakeDestination),
            OnCompleteTarget = Owner,
            OnCompleteArgument = EventArgument.Of(coin),
        });
    }

    private IEnumerator QueueSimulation()
    {
        var stream = Begin();
        for (var i = 0; i < stream.Coins.Length; i++)
        {
            var coin = Spawn(stream, i);
            if (coin is not null && _origin.IsLive()) coin.Transform.Position = _origin.Position;
            Fly(coin, 0);
            yield return stream.Wait;
        }
    }

    private IEnumerator CrowdSimulation()
    {
        var stream = Begin();
        for (var i = 0; i < stream.Coins.Length; i++)
        {
            PlaceAtRandom(Spawn(stream, i));
            yield return stream.Wait;
        }
        yield return new WaitSeconds(CrowdGatherSeconds);
        for (var i = 0; i < stream.Coins.Length; i++) Fly(stream.Coins[i], 0);
    }

    private IEnumerator MixSimulation()
    {
        var stream = Begin();
        for (var i = 0; i < stream.Coins.Length; i++)
        {
            var coin = Spawn(stream, i);
            PlaceAtRandom(coin);
            Fly(coin, _delay);
            yield return stream.Wait;
        }
    }

    /// <summary>A coin has landed: it goes out and the destination shakes for a moment.</summary>
    [CalledByName]
    private void ShakeDestination(SceneObject obj)
    {
        if (obj.IsLive()) obj.SetActive(false);
        if (!_destination.IsLive() || _amount <= 0) return;
        Tween.ShakeScale(_destination.Owner, _shakeAmount, _delay / _amount);
    }
}
