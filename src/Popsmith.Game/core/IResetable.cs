/// <summary>An object that goes back to its start-of-level state at every level set-up.</summary>
public interface IResetable
{
    void ResetObj();
}
