/// <summary>An object that belongs to one level only and removes itself from the scene when the next is set up.</summary>
public interface IClearable
{
    void Clear();
}
