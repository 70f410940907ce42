namespace Utils.Observer;

/// <summary>Receives the messages of one type published on <see cref="Observable{T}"/>.</summary>
public interface IObserver<in T>
{
    void OnNext(T data);
}
