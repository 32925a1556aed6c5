namespace Quillora.Engine;

/// <summary>A component asked its run for a service that the run was built without.</summary>
public sealed class MissingServiceException : InvalidOperationException
{
    public MissingServiceException(Type service, Component? asker = null)
        : base(asker != null
            ? $"{asker.GetType().Name} on {asker.gameObject?.name} needs the {service.Name} service, which this run does not have"
            : $"The {service.Name} service is not registered in this run")
    {
        Service = service;
    }

    public Type Service { get; }
}
