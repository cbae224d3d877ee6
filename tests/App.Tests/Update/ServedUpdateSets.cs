namespace PetHost.App.Tests.Update;

/// <summary>
/// The content versions, with v2 and v3 offered by one `pethost serve`; a fixture that derives from it offers
/// more. The server looks files up per request, so a set offered after it started is served too.
/// </summary>
public class ServedUpdateSets : IDisposable
{
    private readonly ServeProcess serve;
    private readonly string served;

    public ServedUpdateSets()
    {
        Sets = new UpdateSets();
        served = Path.Combine(Sets.Root, "served");
        Offer("v2", Sets.V2);
        Offer("v3", Sets.V3);
        serve = new ServeProcess(served);
    }

    public UpdateSets Sets { get; }

    public string Url(string offered) => serve.Address + offered;

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Offers the update set of <paramref name="build"/> as <paramref name="name"/>; the folder it now lies in.</summary>
    protected string Offer(string name, string build)
    {
        var folder = Path.Combine(served, name);
        Folders.Copy(UpdateSets.UpdateSet(build), folder);
        return folder;
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            serve.Dispose();
            Sets.Dispose();
        }
    }
}
