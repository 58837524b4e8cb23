using RampFling.Engine;

/// <summary>
/// A pool of copies of one template. Copies are handed out active and come back by being deactivated;
/// the pool grows by one when every copy is busy.
/// </summary>
public sealed class ObjectPooling
{
    public bool mWillGrowPool = true;
    public Prefab? mTemplate;
    public int mPoolSize = 5;
    public List<GameObject> mPooledObjects = [];
    public GameObject? mObject;

    /// <summary>Where new copies go; null puts them at the scene root.</summary>
    public Transform? Parent { get; set; }

    public void InitializePool(Prefab inTemplate, int inPoolSize)
    {
        mTemplate = inTemplate;
        mPoolSize = inPoolSize;
        mPooledObjects = new List<GameObject>(inPoolSize);
        for (var i = 0; i < inPoolSize; i++)
        {
            mObject = inTemplate.Instantiate(Parent);
            mPooledObjects.Add(mObject);
            mObject.SetActive(false);
        }
        mObject = null;
    }

    /// <summary>The first idle copy, activated; a new copy when all are busy and the pool may grow; else null.</summary>
    public GameObject? ReleseReusable()
    {
        foreach (var copy in mPooledObjects)
        {
            if (!copy.IsDestroyed && !copy.ActiveInHierarchy)
            {
                copy.SetActive(true);
                return copy;
            }
        }
        if (!mWillGrowPool || mTemplate is null)
            return null;
        mObject = mTemplate.Instantiate(Parent);
        mPooledObjects.Add(mObject);
        return mObject;
    }
}
