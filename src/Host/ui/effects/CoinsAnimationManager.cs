using System.Collections;
using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Coins that fly from a point to a counter: copies of a coin template leave the source one every
/// <see cref="mRate"/> seconds, spinning, and travel in a straight line to the target, where they vanish.
/// With <see cref="uiCameras"/> set, the source is a user-interface point that follows the scene point it
/// was over, so coins keep leaving a moving pet. One instance per scene, reachable as <see cref="Instance"/>.
/// </summary>
public sealed class CoinsAnimationManager : Behaviour
{
    private const int MostCoins = 20;

    // Frame times summed in floats fall a hair short of the rate.
    private const float SpawnTolerance = 1e-4f;

    public SceneObject?[] mCoinTemplates = [];
    public float mRate = 0.25f;
    public float mMoveSpeed = 2f;
    public float mRotateSpeed = 3f;
    public Camera? uiCameras;

    /// <summary>Every coin in flight, over all plays.</summary>
    public List<Coin> coins = [];

    private static readonly WorldSlot<CoinsAnimationManager> Slot = new();

    /// <summary>The manager of this host's scene (one per world, see <see cref="WorldSlot{T}"/>); none before it starts and after it is destroyed.</summary>
    public static CoinsAnimationManager? Instance => Slot.Value;

    /// <summary>
    /// Sends count coins (1 to 20) of a type from source to target and answers the flight time in seconds,
    /// at once; 0 when there is no manager.
    /// </summary>
    public static float Play(int type, Vector3 source, Vector3 target, int count) =>
        Instance is { IsAlive: true } manager ? manager.StartFlight(type, source, target, count) : 0f;

    /// <summary>What one play does, on this manager.</summary>
    public float StartFlight(int type, Vector3 source, Vector3 target, int count)
    {
        var flightTime = Vector3.Distance(target, source) / mMoveSpeed;
        if (!(flightTime > 0f) || !float.IsFinite(flightTime))
        {
            return 0f;
        }

        if (type < 0 || type >= mCoinTemplates.Length || !EngineObject.Alive(mCoinTemplates[type]))
        {
            PetHost.Engine.Core.EngineLog.LogError($"CoinsAnimationManager: no coin template of type {type}");
            return 0f;
        }

        StartRoutine(Fly(mCoinTemplates[type]!, source, target, Math.Clamp(count, 1, MostCoins), flightTime));
        return flightTime;
    }

    protected override void OnStart() => Slot.Set(SceneObject.World, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Slot.Get(SceneObject.World), this))
        {
            Slot.Set(SceneObject.World, null);
        }
    }

    private IEnumerator Fly(SceneObject template, Vector3 source, Vector3 target, int count, float flightTime)
    {
        var sceneCamera = Camera.MainOrNull;
        var uiCamera = uiCameras;
        // The source as a scene point, so it can be followed while the view moves.
        var scenePoint = uiCamera is not null && sceneCamera is not null
            ? sceneCamera.ViewportToWorldPoint(uiCamera.WorldToViewportPoint(source))
            : source;
        var speed = 1f / flightTime;
        var flight = new List<Coin>(count);
        var made = 0;
        var spawnTimer = 0f;
        try
        {
            while (true)
            {
                var deltaTime = Time.DeltaTime;
                // The timer keeps what a frame overshot, so coins leave every mRate seconds at any frame rate.
                if (made < count && spawnTimer <= SpawnTolerance)
                {
                    flight.Add(Spawn(template, source));
                    made++;
                    spawnTimer += mRate;
                }

                spawnTimer -= deltaTime;

                if (uiCamera is not null && sceneCamera is not null)
                {
                    source = uiCamera.ViewportToWorldPoint(sceneCamera.WorldToViewportPoint(scenePoint));
                }

                for (var i = flight.Count - 1; i >= 0; i--)
                {
                    var coin = flight[i];
                    if (!coin.Alive)
                    {
                        Remove(flight, i);
                        continue;
                    }

                    coin.mTransform.Position = Vector3.Lerp(source, target, coin.mMoveTime);
                    coin.mTransform.Rotate(coin.mRotateSpeed * deltaTime);
                    coin.mMoveTime += speed * deltaTime;
                    if (coin.mMoveTime >= 1f)
                    {
                        Remove(flight, i);
                    }
                }

                if (made >= count && flight.Count == 0)
                {
                    yield break;
                }

                yield return null;
            }
        }
        finally
        {
            // Stopped early (the manager destroyed or hidden): no coin is left hanging in the air.
            for (var i = flight.Count - 1; i >= 0; i--)
            {
                Remove(flight, i);
            }
        }
    }

    private Coin Spawn(SceneObject template, Vector3 at)
    {
        var rotation = MathX.Euler(MathX.SharedRandom.NextSingle() * 360f, MathX.SharedRandom.NextSingle() * 360f, MathX.SharedRandom.NextSingle() * 360f);
        var copy = EngineObject.Instantiate(template, at, rotation, template.Transform.Parent);
        copy.SetActive(true);
        var spin = new Vector3(MathX.SharedRandom.NextSingle(), MathX.SharedRandom.NextSingle(), MathX.SharedRandom.NextSingle()) * 360f * mRotateSpeed;
        var coin = new Coin { mTransform = copy.Transform, mRotateSpeed = spin };
        coins.Add(coin);
        return coin;
    }

    private void Remove(List<Coin> flight, int i)
    {
        var coin = flight[i];
        flight.RemoveAt(i);
        coins.Remove(coin);
        coin.destory = true;
        if (coin.Alive)
        {
            EngineObject.Destroy(coin.mTransform.SceneObject);
        }
    }

    /// <summary>One coin in flight: its node, its spin in degrees a second, and its progress from 0 to 1.</summary>
    public sealed class Coin
    {
        public Transform mTransform = null!;
        public Vector3 mRotateSpeed;
        public float mMoveTime;
        public bool destory;

        internal bool Alive => mTransform is not null && mTransform.IsAlive;
    }
}
