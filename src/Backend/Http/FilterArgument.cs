namespace Backend.Http;

/// <summary>
/// A handler parameter that an endpoint filter fills in. Bound by the framework it is empty, and an empty
/// one refuses to be read, so an endpoint that lacks the filter fails instead of acting unchecked.
/// </summary>
public abstract class FilterArgument<TValue>(TValue? value) where TValue : class
{
    protected TValue Value => value ?? throw new InvalidOperationException(GetType().Name + " was not filled in: the endpoint lacks its filter.");
}
