// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {DovraTestToken} from "./DovraTestToken.sol";

/// @notice Test token of the local chain: Wrapped ether, the ETH payment token.
contract WETHTestToken is DovraTestToken {
    constructor() DovraTestToken("Wrapped Ether (test)", "WETH", 18) {}
}
