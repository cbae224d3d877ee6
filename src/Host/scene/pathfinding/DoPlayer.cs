using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// The path-finding board: 20 x 10 grey cubes under the object "Plane"; a click on a cube searches a path
/// from the walker's cell to it, marks the path, and the walker steps one cell along it every
/// <see cref="mTime"/> seconds.
/// </summary>
/// <remarks>
/// The board starts from the path finder's demonstration layout (its three blue walls stand on the board).
/// Path cells get small yellow markers in front of the board, the walker's cell a green one. The walls and
/// markers are placed under "Plane" too, on its layer, so removing the plane removes the whole board and a
/// camera can show the board alone.
/// </remarks>
public sealed class DoPlayer : Behaviour
{
    /// <summary>Columns of the board.</summary>
    public const int BoardWidth = 20;

    /// <summary>Rows of the board.</summary>
    public const int BoardHeight = 10;

    private static readonly Color WalkerColor = Color.Green;
    private static readonly Color PathColor = Color.Yellow;

    /// <summary>Seconds between two steps of the walker.</summary>
    public float mTime = 0.7f;

    /// <summary>Seconds gathered since the last step.</summary>
    public float mTimer;

    public SceneObject? mCubeParent;

    public AStarPoint[,]? mPointGrid;

    /// <summary>The cell the walker stands on.</summary>
    public AStarPoint? mStartPos;

    /// <summary>The current path, target first and the walker's cell last.</summary>
    public List<AStarPoint> mPathPosList = [];

    /// <summary>The last clicked target.</summary>
    public AStarPoint? mEndPos { get; private set; }

    public int mTargetX { get; private set; }

    public int mTargetY { get; private set; }

    /// <summary>Replaces the path with a search from the walker's cell to [mTargetX, mTargetY].</summary>
    public void FindPath(int mTargetX, int mTargetY)
    {
        var finder = AStarAlgorithm.GetInsatnce;
        this.mTargetX = mTargetX;
        this.mTargetY = mTargetY;
        mPathPosList.Clear();
        finder.ClearGrid();
        mEndPos = finder.GetAStarPoint(mTargetX, mTargetY);
        mStartPos = finder.GetAStarPoint(mStartPos?.mPositionX ?? 0, mStartPos?.mPositionY ?? 0);
        mPathPosList = finder.FindPath(mStartPos, mEndPos) ?? [];
        foreach (var point in mPathPosList)
        {
            point.mMarker = CreateMarker(point, ReferenceEquals(point, mStartPos) ? WalkerColor : PathColor);
            OnBoard(point.mMarker);
        }
    }

    protected override void OnStart()
    {
        mCubeParent = SceneObject.Find("Plane");
        if (mCubeParent is null)
        {
            EngineLog.LogWarning("DoPlayer: no object named \"Plane\"; the board is laid out at the root.");
        }

        if (GetComponent<ColliderClickRaycaster>() is null)
        {
            SceneObject.AddComponent<ColliderClickRaycaster>();
        }

        var finder = AStarAlgorithm.GetInsatnce;
        finder.InitPoint(mCubeParent?.Transform);
        if (mCubeParent is not null)
        {
            foreach (var wall in mCubeParent.Transform.Children)
            {
                wall.SceneObject.Layer = mCubeParent.Layer;
            }
        }

        mPointGrid = finder.mPointGrid;
        mStartPos = finder.GetAStarPoint(0, 0);
        for (var x = 0; x < BoardWidth; x++)
        {
            for (var y = 0; y < BoardHeight; y++)
            {
                var cube = Primitives.CreateCube();
                OnBoard(cube);
                cube.Transform.Position = new Vector3(x, y, 0f);
                cube.Transform.LocalScale = new Vector3(0.9f);
                cube.GetComponent<MeshRenderer>()!.Material!.Color = Color.Gray;
                cube.AddComponent<Cube>().FindPath = FindPath;
            }
        }
    }

    protected override void OnUpdate()
    {
        mTimer += Time.DeltaTime;
        if (mTimer < mTime)
        {
            return;
        }

        mTimer = 0f;
        Step();
    }

    private void Step()
    {
        if (mPathPosList.Count <= 1)
        {
            return;
        }

        var left = mPathPosList[^1];
        var color = left.mMarker is { } marker && EngineObject.Alive(marker) ? ColorOf(marker) : WalkerColor;
        mPathPosList.RemoveAt(mPathPosList.Count - 1);
        if (left.mMarker is { } old && EngineObject.Alive(old))
        {
            Destroy(old);
        }

        left.mMarker = null;
        mStartPos = mPathPosList[^1];
        if (mStartPos.mMarker is { } next && EngineObject.Alive(next))
        {
            next.GetComponent<MeshRenderer>()!.Material!.Color = color;
        }
    }

    private void OnBoard(SceneObject piece)
    {
        if (mCubeParent is not null)
        {
            piece.Transform.SetParent(mCubeParent.Transform, worldPositionStays: true);
            piece.Layer = mCubeParent.Layer;
        }
    }

    private static Color ColorOf(SceneObject marker) => marker.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? WalkerColor;

    // In front of the board (towards -z), so the markers show over the grey cubes.
    private static SceneObject CreateMarker(AStarPoint point, Color color)
    {
        var marker = Primitives.CreateCube();
        marker.Name = "Marker";
        marker.GetComponent<BoxCollider>()!.Enabled = false;
        marker.Transform.Position = new Vector3(point.mPositionX, point.mPositionY, -0.6f);
        marker.Transform.LocalScale = new Vector3(0.5f);
        marker.GetComponent<MeshRenderer>()!.Material!.Color = color;
        return marker;
    }
}
