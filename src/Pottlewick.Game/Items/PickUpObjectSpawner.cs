using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Items;

/// <summary>
/// A prototype helper: scatters copies of a template as its children, some at once and then one more
/// every <see cref="delaySpawn"/> seconds, each at a random local position between the two bounds.
/// </summary>
public class PickUpObjectSpawner : SceneComponent
{
    /// <summary>The template to copy.</summary>
    public string objectToSpawn = "";

    public int initialAmountToSpawn;

    /// <summary>Seconds between later copies.</summary>
    public float delaySpawn = 1f;

    public Vector3 minRandomPosition;

    public Vector3 maxRandomPosition;

    private float _timer;

    protected override void OnCreated()
    {
        for (int i = 0; i < initialAmountToSpawn; i++)
        {
            if (!Spawn())
            {
                return;
            }
        }
    }

    protected override void OnTick()
    {
        _timer += Time.DeltaTime;
        if (_timer > delaySpawn)
        {
            _timer = 0;
            Spawn();
        }
    }

    private bool Spawn()
    {
        var copy = Scene.Instantiate(objectToSpawn, Object);
        if (copy is null)
        {
            Log.Error($"spawner '{Object}' has no template '{objectToSpawn}'; it stops");
            Enabled = false;
            return false;
        }

        copy.LocalPosition = new Vector3(
            Random.Range(minRandomPosition.X, maxRandomPosition.X),
            Random.Range(minRandomPosition.Y, maxRandomPosition.Y),
            Random.Range(minRandomPosition.Z, maxRandomPosition.Z));
        return true;
    }
}
