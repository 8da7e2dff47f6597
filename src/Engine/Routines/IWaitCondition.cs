namespace Engine;

/// <summary>Anything a routine can yield to wait on: it resumes the first frame keepWaiting is false.</summary>
public interface IWaitCondition
{
    bool keepWaiting { get; }
}
