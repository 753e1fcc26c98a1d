namespace FormDash.Engine;

/// <summary>Calls one kind of hook on a component; a struct, so a visit of a <see cref="HookList{T}"/> is compiled
/// for each kind with the call made directly, without a delegate in between.</summary>
internal interface IHookCall<in T> where T : class
{
    void Call(T hook);
}
