using Norvale.Engine;

/// <summary>Hides its panel as the scene starts, whatever the scene stored; it can be shown later.</summary>
public sealed class DeactivateFirstTimeBehaviour : Behaviour
{
    private const float SceneStartSeconds = 0.2f;

    protected override void OnEnable()
    {
        if (Time.TimeSinceLevelLoad < SceneStartSeconds)
        {
            Node.SetActive(false);
        }
    }
}
