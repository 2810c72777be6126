using PassBreaker.Engine;

/// <summary>Switches a list of objects on one at a time, with a pause before each.</summary>
public class CoroutineActivator : SceneScript
{
    public sealed class CoroutineEvent : EditorEvent
    {
    }

    /// <summary>Seconds before each object comes on; 0 means one frame.</summary>
    public float CoroutineWait;

    public List<SceneObject> listGameObjects = new();

    /// <summary>Fired as the last object comes on.</summary>
    public CoroutineEvent onFinishedActivator = new();

    public void StartActivator() => StartRoutine(ListCoroutine(CoroutineWait));

    public IEnumerator<Wait> ListCoroutine(float waitTime = 0)
    {
        for (var index = 0; index < listGameObjects.Count; index++)
        {
            yield return waitTime != 0 ? Wait.Seconds(waitTime) : Wait.NextFrame;
            listGameObjects[index].SetActive(true);
            if (listGameObjects.Count == index + 1)
            {
                onFinishedActivator.Invoke();
            }
        }
    }

    public void SetAllDisabled()
    {
        foreach (var o in listGameObjects)
        {
            o.SetActive(false);
        }
    }
}
