namespace Pottlewick.Engine.Animation;

/// <summary>
/// Implemented by components on an animator's object that want its news: timed events of the playing
/// state (a chop's impact, the end of a cooking pass) and state changes. Calls happen during the animator's
/// tick, in the order the animator runs them: exit of the old state, enter of the new, then the events.
/// </summary>
public interface IAnimatorListener
{
    void OnAnimatorEvent(string eventName);

    void OnStateEnter(string state);

    void OnStateExit(string state);
}
