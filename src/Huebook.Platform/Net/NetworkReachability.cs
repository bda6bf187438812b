/*
 * Tells how the network can be reached; HttpTransport.Reachability returns only NotReachable or
 * ReachableViaLocalAreaNetwork.
 */
namespace Huebook.Platform.Net;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
