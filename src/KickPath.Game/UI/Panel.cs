using System.Numerics;
using KickPath.Game.Utilities;
using KickPath.Platform.Animation;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// One screen of the UI (main menu, play screen, win and fail screens). It opens and closes with the "Panel In" and
/// "Panel Out" states of its animation controller and switches its object off about a second after it closed, unless it
/// was opened again meanwhile. Blockers hold it back from opening until the last one is taken away. The panels open in
/// a scene are kept in the order they opened (<see cref="PanelOpenList"/>).
/// </summary>
public partial class Panel : Component
{
    public const string EventKeyOnPanelOpen = "EventOnPanelOpen";
    public const string EventKeyOnPanelClose = "EventOnPanelClose";
    public const string AnimKeyPanelFadeIn = "Panel In";
    public const string AnimKeyPanelFadeOut = "Panel Out";

    /// <summary>How long a closed panel stays active (its "Panel Out" plays meanwhile), game seconds.</summary>
    public const float DEACTIVATE_DELAY = 1f;

    private static readonly Action Nothing = static () => { };

    /// <summary>Plays "Panel In" and "Panel Out".</summary>
    internal AnimationController? animator;

    /// <summary>Marks a panel that shades the screen behind it.</summary>
    internal bool fading;

    /// <summary>Closed and switched off before the first frame; when off, the panel opens before the first frame.</summary>
    internal bool hideOnStart = true;

    /// <summary>Designer flag kept with the panel; nothing reads it yet.</summary>
    internal bool closeOnShadowClick;

    /// <summary>Designer flag kept with the panel; nothing reads it yet.</summary>
    internal bool playShowHideAudio;

    /// <summary>Keep the designed anchored position; when off the panel is centred (anchored at 0, 0) before the first frame.</summary>
    internal bool saveInitialPosition;

    private readonly List<object> blockersToShow = [];
    private readonly Action _deactivateIfClosed;
    private State curState = State.None;
    private Sequence? _waitToShow;
    private Sequence? _deactivateLater;
    private UiGroup? _group;
    private bool _groupBlocksPointer = true;

    public Panel()
    {
        _deactivateIfClosed = DeactivateIfClosed;
    }

    /// <summary>Raised when the panel opens.</summary>
    public event Action OnPanelShow = Nothing;

    /// <summary>Raised when the panel closes.</summary>
    public event Action OnPanelHide = Nothing;

    /// <summary>Which way a fade goes.</summary>
    public enum FadeMode
    {
        In = 0,
        Out = 1,
    }

    /// <summary>Whether the panel is open.</summary>
    public enum State
    {
        None = 0,
        Opened = 1,
        Closed = 2,
    }

    /// <summary>True for a panel that shades the screen behind it.</summary>
    public bool IsFading => fading;

    /// <summary>Open, closed, or neither yet.</summary>
    public State CurState => curState;

    /// <summary>What holds the panel back from opening now (empty when nothing does).</summary>
    public IReadOnlyList<object> BlockersToShow => blockersToShow;

    /// <summary>True while an open request waits for the blockers to go.</summary>
    public bool IsWaitingToShow => _waitToShow is { IsRunning: true };

    /// <summary>The last open panel of the current scene that shades what lies behind it, or none.</summary>
    public static Panel? UpperShaded => GameScene.Current is { } scene ? PanelOpenList.Of(scene).UpperShaded : null;

    /// <summary>The panels open in this panel's scene, in the order they opened.</summary>
    public IReadOnlyList<Panel> CurShowedPanels => PanelOpenList.Of(Scene).Panels;

    /// <summary>Switches the panel's object on, then opens it (unless a blocker holds it back).</summary>
    public virtual void OpenPanel()
    {
        Owner.SetActive(true);
        PanelFade(FadeMode.In);
    }

    /// <summary>Closes the panel.</summary>
    public virtual void ClosePanel() => PanelFade(FadeMode.Out);

    /// <summary>Opens the panel when <paramref name="arg"/> is true, else closes it.</summary>
    public void TogglePanel(bool arg)
    {
        if (arg)
        {
            OpenPanel();
        }
        else
        {
            PanelFade(FadeMode.Out);
        }
    }

    /// <summary>Adds <paramref name="blocker"/> to what holds the panel back from opening, or takes it away.</summary>
    public void SetBlock(object blocker, bool arg)
    {
        if (blocker is null)
        {
            return;
        }

        if (arg)
        {
            if (!blockersToShow.Contains(blocker))
            {
                blockersToShow.Add(blocker);
            }
        }
        else
        {
            blockersToShow.Remove(blocker);
        }
    }

    /// <summary>
    /// Opens or closes the panel. A request that would not change its state does nothing: no event, no animation, no
    /// deferred step. An open while something blocks it waits, checking every frame, and opens once nothing does.
    /// </summary>
    public virtual void PanelFade(FadeMode fadeMode)
    {
        if (fadeMode == FadeMode.In)
        {
            if (curState != State.Opened)
            {
                Open();
            }

            return;
        }

        // A close always wins over an open still waiting for its blockers.
        bool wasWaiting = IsWaitingToShow;
        StopWaitToShow();
        if (curState != State.Closed)
        {
            Close();
        }
        else if (wasWaiting)
        {
            // The waiting open had switched the object on; nothing else will switch it off again.
            Owner.SetActive(false);
        }
    }

    /// <summary>Runs when created: notes the panel's UI group, whose pointer blocking it turns off while closed.</summary>
    protected override void OnCreated()
    {
        _group = Owner.Get<UiGroup>();
        if (_group is not null)
        {
            _groupBlocksPointer = _group.BlocksPointer;
        }
    }

    /// <summary>
    /// Runs before the first frame: centres the panel unless told to keep its place; then, unless it was opened or
    /// closed already, opens it, or closes it and switches it off at once when it hides on start.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var rect = Owner.Get<RectTransform>();
        if (rect is not null && !saveInitialPosition)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        if (curState != State.None)
        {
            return;
        }

        if (!hideOnStart)
        {
            OpenPanel();
        }
        else
        {
            PanelFade(FadeMode.Out);
            Owner.SetActive(false);

            // Switched off before its way out could play: look as it would have ended, so that an open held back by a
            // blocker (which switches the object on) shows nothing until "Panel In" fades it in.
            if (animator.IsAlive())
            {
                animator!.PlayFrom(AnimKeyPanelFadeOut, 0, 1f);
                if (_group is not null)
                {
                    _group.Alpha = 0f;
                }
            }
        }
    }

    /// <summary>Runs at destruction: a destroyed panel is no longer open.</summary>
    protected override void OnDestroyed()
    {
        Scene.GetSystem<PanelOpenList>()?.Remove(this);
    }

    private void Open()
    {
        if (blockersToShow.Count > 0)
        {
            if (!IsWaitingToShow)
            {
                _waitToShow = StartSequence(WaitToShow());
            }

            return;
        }

        StopWaitToShow();
        var list = PanelOpenList.Of(Scene);
        list.Remove(this);
        list.Add(this);
        Transform.SetAsLastSibling();
        if (_group is not null)
        {
            _group.BlocksPointer = _groupBlocksPointer;
        }

        curState = State.Opened;
        OnPanelShow();
        Finish(AnimKeyPanelFadeIn);
    }

    private void Close()
    {
        PanelOpenList.Of(Scene).Remove(this);

        // A closing panel still shows its way out for a moment, but must not eat presses meant for what lies beneath.
        if (_group is not null)
        {
            _group.BlocksPointer = false;
        }

        curState = State.Closed;
        OnPanelHide();
        Finish(AnimKeyPanelFadeOut);
    }

    private void Finish(string animationState)
    {
        if (animationState == AnimKeyPanelFadeOut)
        {
            ScheduleDeactivation();
        }

        if (animator.IsAlive())
        {
            animator!.Play(animationState);
        }
    }

    // The panel goes off a second after its latest close. An open schedules nothing: a switch-off counted from the open
    // would cut short the way out of a panel closed soon after opening. A newer close replaces the pending one.
    private void ScheduleDeactivation()
    {
        var processor = ProcessorDeferredOperation.Default;
        if (processor.IsAlive() && processor!.Scene == Scene)
        {
            processor.Remove(_deactivateIfClosed);
            processor.Add(_deactivateIfClosed, true, false, DEACTIVATE_DELAY);
            return;
        }

        if (!Owner.ActiveInHierarchy)
        {
            return;
        }

        Scene.Log.Once("panel:no-deferred-runner", LogLevel.Warning,
            "No deferred-operation runner in the scene: panels switch themselves off on their own timer");
        StopSequence(_deactivateLater);
        _deactivateLater = StartSequence(DeactivateLater());
    }

    private void DeactivateIfClosed()
    {
        if (curState == State.Closed && !IsDestroyed && Owner is { IsDestroyed: false })
        {
            Owner.SetActive(false);
        }
    }

    private IEnumerator<Wait> DeactivateLater()
    {
        yield return Wait.Seconds(DEACTIVATE_DELAY);
        DeactivateIfClosed();
    }

    // Checks at once, then once a frame, until nothing holds the panel back.
    private IEnumerator<Wait> WaitToShow()
    {
        while (blockersToShow.Count > 0)
        {
            yield return Wait.NextFrame;
        }

        _waitToShow = null;
        PanelFade(FadeMode.In);
    }

    private void StopWaitToShow()
    {
        if (_waitToShow is not null)
        {
            _waitToShow.Stop();
            _waitToShow = null;
        }
    }
}
