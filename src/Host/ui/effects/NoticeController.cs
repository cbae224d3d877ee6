using System.Collections;
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;
using PetHost.Engine.Text;
using PetHost.Engine.Tweening;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// The scrolling notice banner: messages queue up and cross the banner from right to left one after
/// another at about 200 units a second; with the queue empty the banner hides itself, and the next
/// message shows it again.
/// </summary>
public sealed class NoticeController : Behaviour
{
    private const float StartX = 780f;
    private const float LeftX = -400f;
    private const float Speed = 200f;
    private const string LogMark = "@@@@@@@@@@@@@@@@@@@@@@@@";

    public Text? m_TxtMsg;
    public bool isScrolling;

    private Queue<string> m_MsgQueue = new();

    /// <summary>Messages waiting to scroll, the current one not included.</summary>
    public int Pending => m_MsgQueue.Count;

    /// <summary>Empties the queue.</summary>
    public void Init()
    {
        EngineLog.Log("Init Script" + LogMark);
        m_MsgQueue = new Queue<string>();
    }

    /// <summary>Queues a message, showing the banner when it was hidden.</summary>
    public void AddMessage(string? msg)
    {
        EngineLog.Log("Enter Addmessage" + LogMark);
        if (!SceneObject.ActiveSelf || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.Log("不存在激活" + LogMark);
            SceneObject.SetActive(true);
            Init();
        }

        m_MsgQueue.Enqueue(msg ?? string.Empty);
        EngineLog.Log("入队列" + LogMark);
        if (!isScrolling && IsActiveAndEnabled)
        {
            StartRoutine(Scroll());
        }
    }

    protected override void OnCreate() => m_TxtMsg ??= GetComponentInChildren<Text>(includeInactive: true);

    // A message added before the banner's first frame is kept, not wiped by the start's reset.
    protected override void OnStart()
    {
        if (m_MsgQueue.Count == 0)
        {
            Init();
        }
    }

    // Hiding the banner stops its routine; the next message must start a new one.
    protected override void OnDisable() => isScrolling = false;

    protected override void OnDestroy() => Tweens.For(SceneObject.World).Kill(this);

    private IEnumerator Scroll()
    {
        while (m_MsgQueue.TryDequeue(out var message))
        {
            if (m_TxtMsg is null || !m_TxtMsg.IsAlive)
            {
                break;
            }

            m_TxtMsg.HorizontalOverflow = HorizontalWrapMode.Overflow;
            m_TxtMsg.Content = message;
            var distance = m_TxtMsg.PreferredWidth + StartX - LeftX;
            var duration = distance / Speed;
            isScrolling = true;
            EngineLog.Log("notice repeats left: 0");
            var node = m_TxtMsg.Transform;
            var at = node.LocalPosition;
            node.LocalPosition = new Vector3(StartX, at.Y, at.Z);
            node.TweenLocalMoveX(-distance, duration).SetEase(Ease.Linear).SetTarget(this);
            yield return new WaitSeconds(duration);
            yield return null;
        }

        isScrolling = false;
        SceneObject.SetActive(false);
    }
}
