namespace PetHost.Host.Tests;
