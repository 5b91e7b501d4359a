using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>While its state plays, keeps an animator bool at <see cref="status"/> and clears the
/// "combo" and "roll" triggers.</summary>
public sealed class BoolOperator1
{
    public string boolName = "";
    public bool status;

    public BoolOperator1 Install(AnimState state)
    {
        state.Updated += OnStateUpdate;
        return this;
    }

    public void OnStateUpdate(Animator animator, float normalizedTime)
    {
        animator.SetBool(boolName, status);
        animator.ResetTrigger("combo");
        animator.ResetTrigger("roll");
    }
}

/// <summary>On entering and while its state plays, keeps an animator bool at the opposite of <see cref="status"/>.</summary>
public sealed class BoolOperator2
{
    public string boolName = "";
    public bool status;

    public BoolOperator2 Install(AnimState state)
    {
        state.Enter += OnStateEnter;
        state.Updated += OnStateUpdate;
        return this;
    }

    public void OnStateEnter(Animator animator) => animator.SetBool(boolName, !status);
    public void OnStateUpdate(Animator animator, float normalizedTime) => animator.SetBool(boolName, !status);
}

/// <summary>Counts the seconds its state has played into an animator float; leaving the state sets it back to 0.</summary>
public sealed class ResetTimer
{
    public string timerName = "";
    public float time;

    public ResetTimer Install(AnimState state)
    {
        state.Updated += OnStateUpdate;
        state.Exit += OnStateExit;
        return this;
    }

    public void OnStateUpdate(Animator animator, float normalizedTime)
    {
        time += animator.World.Clock.DeltaTime;
        animator.SetFloat(timerName, time);
    }

    public void OnStateExit(Animator animator)
    {
        time = 0f;
        animator.SetFloat(timerName, 0f);
    }
}
